/*
 * Builds the friends screen: a background and a panel with a translated title and a Back button.
 * The closing Bind stores the button in _backBtn, which FriendLayer's OnReady needs to attach the
 * click.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby;

namespace Sumtopia.Friends;

public sealed partial class FriendLayer
{
    public const string TitleTerm = "friends";

    /// <summary>
    /// The header starts with empty text because its term supplies the caption. Back is looked up
    /// from the root, so its path has to include the panel's name.
    /// </summary>
    internal static Node BuildTemplate() =>
        TemplateNodes.Fill(nameof(FriendLayer))
            .With<FriendLayer>()
            .Children(
                TemplateNodes.Fill("Background").Sprite("Backgrounds/lobby"),
                TemplateNodes.Ui("Panel", new Vector2(1100, 560))
                    .Sprite("UI/panel")
                    .Children(
                        TemplateNodes.Header("", 64, 270).Bind<Image>((_, n) => n.NodeAt("Title").Term(TitleTerm)),
                        LobbyNodes.CaptionButton("BackButton", "back", "UI/button_orange", "Sprites/Icons/back", new Vector2(520, 160), new Vector2(0, -40), 56)))
            .Bind<FriendLayer>((layer, n) => layer._backBtn = n.Get<Button>("Panel/BackButton"));
}
