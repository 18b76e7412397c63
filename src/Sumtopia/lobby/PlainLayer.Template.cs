/*
 * Builds one shared layout for the simple screens derived from PlainLayer. The type argument names
 * the root node and is the component put on it, while titleTerm fills the header. The last Bind
 * stores the Home button in _homeBtn, where OnReady expects it when it attaches the click.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Lobby;

public abstract partial class PlainLayer
{
    public const string HomeTerm = "home";

    /// <summary>The layer's template: a panel with its title plate and a Home button.</summary>
    public static Node BuildTemplate<T>(string titleTerm) where T : PlainLayer, new() =>
        TemplateNodes.Fill(typeof(T).Name)
            .With<T>()
            .Children(
                TemplateNodes.Ui("Panel", new Vector2(1100, 560))
                    .Sprite("UI/panel")
                    .Children(
                        TemplateNodes.Header("", 64, 270).Bind<Image>((_, n) => n.NodeAt("Title").Term(titleTerm)),
                        LobbyNodes.CaptionButton("HomeButton", HomeTerm, "UI/button_orange", "Sprites/Icons/home", new Vector2(520, 160), new Vector2(0, -40), 56)))
            .Bind<T>((layer, n) => layer._homeBtn = n.Get<Button>("Panel/HomeButton"));
}
