using Sumtopia.Core;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Text;
using Sumtopia.Engine.UI;

namespace Sumtopia.Questions.Views;

/// <summary>The shipped pictures, fonts and colours the question templates are drawn with.</summary>
internal static class QuestionViewArt
{
    /// <summary>The counting pictures in icon-index order; the generator picks one of the first four.</summary>
    public static readonly string[] CountingPictures =
    [
        "Sprites/Common/star",
        "Sprites/Common/heart",
        "Sprites/Fishing/fish_1",
        "Sprites/Zombie/flower_1",
    ];

    public const string Card = "UI/panel_white";
    public const string Panel = "UI/panel";
    public const string Check = "Sprites/Icons/check";
    public const string Cross = "Sprites/Icons/close";

    // palette of the asset set
    public static readonly Color Ink = Hex("#3B3561");
    public static readonly Color Sign = Hex("#E06A12");
    public static readonly Color Right = Hex("#2EA043");
    public static readonly Color Wrong = Hex("#D93652");

    /// <summary>Digits are set in Andika, made for children learning to read.</summary>
    public static Font Numbers => FontLibrary.Load("Andika-Bold");

    public static Sprite Sprite(string path) => CoreAssets.Sprite(path);

    public static List<Sprite> CountingSprites() => CountingPictures.Select(Sprite).ToList();

    private static Color Hex(string text) =>
        Color.TryParseHex(text, out var color) ? color : throw new FormatException($"bad colour '{text}'");
}
