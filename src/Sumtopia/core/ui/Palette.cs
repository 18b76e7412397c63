/*
 * Holds fixed colours as red, green and blue bytes, read directly by the templates and the scene
 * builder. Most surfaces come as a base colour with a Dark partner that is lower in all three
 * channels. See-through covers are made from these with WithAlpha at the place of use, so one
 * entry can colour both text and covers. The popup icon tints are not taken from here: InfoPopup
 * keeps its own three.
 */
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Core.Ui;

/// <summary>
/// The colours of the shipped art, as tools/assets/palette.json lists them (a test keeps the two equal), so screens
/// drawn in code match the pictures.
/// </summary>
public static class Palette
{
    /// <summary>
    /// Used for message text and also for covers: the popup background at 0.55 alpha, two loading
    /// overlays at 0.45 and the curtain as it stands. Changing it shifts them all.
    /// </summary>
    public static readonly Color Ink = Color.FromBytes(0x3B, 0x35, 0x61);
    /// <summary>
    /// Lighter than Ink in every channel, for secondary text such as hints, the version line and
    /// the loading text.
    /// </summary>
    public static readonly Color InkSoft = Color.FromBytes(0x6F, 0x6A, 0x92);
    public static readonly Color White = Color.FromBytes(0xFF, 0xFF, 0xFF);
    public static readonly Color Cream = Color.FromBytes(0xFF, 0xF8, 0xEC);
    public static readonly Color CreamDark = Color.FromBytes(0xF3, 0xDD, 0xB8);
    /// <summary>
    /// Darker than Ink in every channel, for example 0x2A against 0x3B in red.
    /// </summary>
    public static readonly Color Shadow = Color.FromBytes(0x2A, 0x24, 0x50);
    public static readonly Color Orange = Color.FromBytes(0xFF, 0x9A, 0x3C);
    public static readonly Color OrangeDark = Color.FromBytes(0xE0, 0x6A, 0x12);
    public static readonly Color Yellow = Color.FromBytes(0xFF, 0xD2, 0x3F);
    public static readonly Color YellowDark = Color.FromBytes(0xE5, 0xA8, 0x00);
    public static readonly Color Green = Color.FromBytes(0x5F, 0xD0, 0x68);
    public static readonly Color GreenDark = Color.FromBytes(0x2E, 0xA0, 0x43);
    /// <summary>
    /// Tints the loading popup's spinner. GeneralPopupTemplates repeats these bytes by hand, so
    /// change both together.
    /// </summary>
    public static readonly Color Blue = Color.FromBytes(0x4C, 0xB8, 0xFF);
    public static readonly Color BlueDark = Color.FromBytes(0x1E, 0x83, 0xD9);
    public static readonly Color Red = Color.FromBytes(0xFF, 0x5E, 0x73);
    public static readonly Color RedDark = Color.FromBytes(0xD9, 0x36, 0x52);
    public static readonly Color Purple = Color.FromBytes(0xA9, 0x83, 0xFF);
    public static readonly Color PurpleDark = Color.FromBytes(0x7A, 0x52, 0xE0);
    public static readonly Color Pink = Color.FromBytes(0xFF, 0x85, 0xC8);
    public static readonly Color PinkDark = Color.FromBytes(0xE0, 0x52, 0x9F);
    public static readonly Color Grey = Color.FromBytes(0xC9, 0xCC, 0xD9);
    public static readonly Color GreyDark = Color.FromBytes(0x93, 0x98, 0xAE);
    /// <summary>
    /// A top and bottom pair for a vertical blend; the sky gets paler downward, while the sea pair
    /// below gets darker.
    /// </summary>
    public static readonly Color SkyTop = Color.FromBytes(0x5E, 0xC4, 0xFF);
    public static readonly Color SkyBottom = Color.FromBytes(0xD8, 0xF3, 0xFF);
    public static readonly Color Sunset = Color.FromBytes(0xFF, 0xD7, 0xA8);
    /// <summary>
    /// Equal to White but named apart, so clouds can be recoloured without touching text.
    /// </summary>
    public static readonly Color Cloud = Color.FromBytes(0xFF, 0xFF, 0xFF);
    public static readonly Color Grass = Color.FromBytes(0x7E, 0xD9, 0x57);
    public static readonly Color GrassDark = Color.FromBytes(0x4D, 0xB3, 0x3D);
    /// <summary>
    /// The one surface with a third, lighter step beside its base and Dark colours.
    /// </summary>
    public static readonly Color GrassLight = Color.FromBytes(0xA8, 0xEB, 0x7E);
    public static readonly Color Dirt = Color.FromBytes(0xD9, 0xA0, 0x66);
    public static readonly Color DirtDark = Color.FromBytes(0xB2, 0x7A, 0x45);
    public static readonly Color SeaTop = Color.FromBytes(0x3C, 0xC6, 0xF2);
    public static readonly Color SeaBottom = Color.FromBytes(0x14, 0x60, 0xB8);
    public static readonly Color Sand = Color.FromBytes(0xFF, 0xE2, 0xA0);
    public static readonly Color Asphalt = Color.FromBytes(0x5D, 0x62, 0x75);
    public static readonly Color AsphaltDark = Color.FromBytes(0x4A, 0x4E, 0x5F);
    public static readonly Color Wood = Color.FromBytes(0xF0, 0xB4, 0x6E);
    public static readonly Color WoodDark = Color.FromBytes(0xD4, 0x8D, 0x45);
    public static readonly Color Stone = Color.FromBytes(0xCB, 0xBF, 0xD9);
    public static readonly Color StoneDark = Color.FromBytes(0x9C, 0x8F, 0xB0);
    public static readonly Color Wall = Color.FromBytes(0x9F, 0x86, 0xD9);
    public static readonly Color WallDark = Color.FromBytes(0x7A, 0x62, 0xB8);
    /// <summary>
    /// The team colours have the same bytes as Blue and Red but are separate values, so editing
    /// Blue leaves TeamBlue as it was.
    /// </summary>
    public static readonly Color TeamBlue = Color.FromBytes(0x4C, 0xB8, 0xFF);
    public static readonly Color TeamRed = Color.FromBytes(0xFF, 0x5E, 0x73);
}
