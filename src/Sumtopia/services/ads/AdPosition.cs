namespace Sumtopia.Services.Ads;

/// <summary>The banner position a caller asks for; only Top means the unit "Banner", every other one "BannerBottom".</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}
