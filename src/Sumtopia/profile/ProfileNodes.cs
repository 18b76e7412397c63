using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Localization;

namespace Sumtopia.Profile;

/// <summary>Template pieces the profile screens share: translated captions and titles.</summary>
internal static class ProfileNodes
{
    /// <summary>A label whose text is a localisation term, redrawn when the language changes.</summary>
    public static Node Term(this Node node, string term) => node.With<LocalizedLabel>(l => l.Term = term);

    /// <summary>A coloured button with a translated caption.</summary>
    public static Node TermButton(string name, string term, string sprite, Vector2 size, Vector2 position)
    {
        var button = TemplateNodes.TextButton(name, "", sprite, size, position);
        button.NodeAt("Caption").Term(term);
        return button;
    }

    /// <summary>The orange title plate of a popup panel, with a translated title.</summary>
    public static Node TermHeader(string term, float y)
    {
        var header = TemplateNodes.Header("", 50, y);
        header.NodeAt("Title").Term(term);
        return header;
    }
}
