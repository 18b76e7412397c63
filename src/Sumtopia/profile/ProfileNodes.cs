using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby;

namespace Sumtopia.Profile;

/// <summary>Template pieces the profile screens share: buttons and title plates with translated captions.</summary>
internal static class ProfileNodes
{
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
