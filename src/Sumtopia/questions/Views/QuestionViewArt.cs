using Sumtopia.Core;
using Sumtopia.Core.Ui;
using Sumtopia.Engine.Rendering;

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

    // What each colour of the palette means on a question.
    public static readonly Color Sign = Palette.OrangeDark;
    public static readonly Color Right = Palette.GreenDark;
    public static readonly Color Wrong = Palette.RedDark;

    public static Sprite Sprite(string path) => CoreAssets.Sprite(path);

    public static List<Sprite> CountingSprites() => CountingPictures.Select(Sprite).ToList();
}
