using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Localization;

namespace Sumtopia.Lobby;

/// <summary>What the lobby templates add to the kit: placing a made node and captions that follow the language.</summary>
internal static class LobbyNodes
{
    public static Node At(this Node node, Vector2 position, Vector2? anchor = null)
    {
        var rect = (RectTransform)node.Transform;
        if (anchor is { } a) rect.Anchor = a;
        rect.AnchoredPosition = position;
        return node;
    }

    /// <summary>Shows a term on the node's label in the current language.</summary>
    public static Node Term(this Node node, string term) => node.With<LocalizedLabel>(l => l.Term = term);

    /// <summary>A coloured button whose caption is a term, with an icon at its left end.</summary>
    public static Node CaptionButton(string name, string term, string sprite, string icon, Vector2 size, Vector2 position, float fontSize,
        Vector2? anchor = null)
    {
        var iconSize = size.Y * 0.55f;
        return TemplateNodes.Ui(name, size, position, anchor)
            .Sprite(sprite, raycast: true)
            .With<Button>()
            .Children(
                TemplateNodes.Ui("Icon", new Vector2(iconSize), new Vector2(-size.X / 2 + iconSize / 2 + 34, 4)).Sprite(icon),
                TemplateNodes.Fill("Caption", iconSize + 44, 14, 28, 6).Label("", fontSize, Palette.White, title: true).Term(term))
            .Bind<Button>((b, n) => b.TargetGraphic = n.GetComponent<Image>());
    }
}
