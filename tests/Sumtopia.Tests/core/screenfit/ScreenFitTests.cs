/*
 * Checks the arithmetic that fits cameras, canvases, sprites and backgrounds to a screen. The
 * ScreenFit methods are called with plain numbers and give plain numbers back, so no game is
 * needed. Expected values are compared to four decimals where a division is not exact.
 */
using Sumtopia.Core.Screenfit;

namespace Sumtopia.Tests.Core.Screenfit;

public sealed class ScreenFitTests
{
    /// <summary>
    /// The size is 5 times the target aspect divided by the screen's: 1.7778 / 2.3704 x 5 = 3.75
    /// for 21:9. Limits of 1 and 100 stay out of the way.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 5f)] // 16:9 keeps the design size
    [InlineData(1280, 720, 5f)]
    [InlineData(1024, 768, 6.6666665f)] // 4:3 shows more height: size x 4/3
    [InlineData(2560, 1080, 3.75f)] // 21:9
    public void Camera_size_keeps_the_design_width(int width, int height, float size) =>
        Assert.Equal(size, ScreenFit.OrthographicSize(5f, 1f, 100f, ScreenFit.TargetAspect, width, height), 4);

    [Theory]
    [InlineData(1024, 768, 6f)] // clamped to the maximum
    [InlineData(2560, 1080, 4.5f)] // clamped to the minimum
    [InlineData(1920, 1080, 5f)]
    public void Camera_size_is_clamped(int width, int height, float size) =>
        Assert.Equal(size, ScreenFit.OrthographicSize(5f, 4.5f, 6f, ScreenFit.TargetAspect, width, height), 4);

    /// <summary>
    /// The minimum is tested first and wins: 3.75 is below 4 and gives 4, while 5 is not and is
    /// then cut to the maximum of 3. Math.Clamp would throw for such limits.
    /// </summary>
    [Theory]
    [InlineData(6f, 2560, 1080, 6f)] // below the minimum: the minimum
    [InlineData(6f, 1920, 1080, 6f)]
    [InlineData(4f, 2560, 1080, 4f)]
    [InlineData(4f, 1920, 1080, 3f)] // not below it: the maximum
    public void Minimum_above_maximum(float min, int width, int height, float size) =>
        Assert.Equal(size, ScreenFit.OrthographicSize(5f, min, 3f, ScreenFit.TargetAspect, width, height), 4);

    /// <summary>
    /// The switch lies exactly at 16:9: one pixel less in width, 1919, already gives 0.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f)]
    [InlineData(1280, 720, 0.5f)]
    [InlineData(1024, 768, 0f)]
    [InlineData(2560, 1080, 0.5f)]
    [InlineData(1919, 1080, 0f)]
    public void Canvas_match_follows_the_aspect(int width, int height, float match) =>
        Assert.Equal(match, ScreenFit.CanvasMatch(width, height));

    /// <summary>
    /// Size 5 is half the view height, so the view is 10 units high and 10 x 1920 / 1080 = 17.78
    /// wide; divided by the sprite's 10 that gives 1.78. Null means that the scale is left alone.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 10f, 1.7777778f)] // view 17.78 x 10 units, sprite 10 wide
    [InlineData(1024, 768, 10f, 1.3333334f)]
    [InlineData(2560, 1080, 10f, 2.3703704f)]
    [InlineData(1080, 1080, 10f, null)] // exactly as wide as tall: unchanged
    [InlineData(720, 1280, 10f, null)]
    public void Sprite_stretches_to_the_view_width_on_wide_screens(int width, int height, float spriteWidth, float? scale)
    {
        var result = ScreenFit.StretchToViewWidth(spriteWidth, 5f, width, height);
        if (scale == null) Assert.Null(result);
        else Assert.Equal(scale.Value, result!.Value, 4);
    }

    [Theory]
    [InlineData(1280, 1f)]
    [InlineData(1920, 1.5f)]
    [InlineData(640, 0.5f)]
    public void Background_scale_is_relative_to_1280(int width, float scale) => Assert.Equal(scale, ScreenFit.BackgroundScale(width));
}
