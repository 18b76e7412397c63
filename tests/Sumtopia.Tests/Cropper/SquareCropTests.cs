/*
 * Checks cutting a square, given by its centre and side in picture pixels, out of a two-coloured
 * picture. The colour of a few output pixels tells which source area they came from, or that they
 * lay outside it.
 */
using System.Numerics;
using Sumtopia.Engine.Rendering;
using Sumtopia.Platform.Cropper;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Cropper;

public sealed class SquareCropTests
{
    // 40 x 20: blue left half, green right half
    private static readonly Texture Picture = new(40, 20, TestPictures.Split(40, 20, (0, 0, 255), (0, 255, 0))) { KeepPixels = true };
    private static readonly CropSettings Avatar = new();

    private static (byte, byte, byte, byte) At(Texture t, int x, int y)
    {
        // Pixels lie row by row with four bytes each: (10, 80) in a crop 165 wide starts at (80 *
        // 165 + 10) * 4 = 52840.
        var i = (y * t.Width + x) * 4;
        return (t.Pixels![i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    [Theory]
    [InlineData(false, 0, 255)]
    [InlineData(true, 255, 0)]
    public void the_square_is_resized_to_165_and_a_flipped_picture_is_mirrored(bool flip, byte leftGreen, byte rightGreen)
    {
        // The square spans x 10 to 30, so column 10 samples near x 11 (blue) and column 155 near x
        // 29 (green).
        var crop = SquareCrop.Cut(Picture, new Vector2(20, 10), 20, flip, Avatar);
        Assert.Equal((165, 165), (crop.Width, crop.Height));
        Assert.Equal(leftGreen, At(crop, 10, 80).Item2);
        Assert.Equal(rightGreen, At(crop, 155, 80).Item2);
    }

    [Fact]
    public void the_selection_outside_the_picture_is_opaque_red()
    {
        // the square hangs 10 pixels past the picture's left edge
        var crop = SquareCrop.Cut(Picture, new Vector2(0, 10), 20, false, Avatar);
        Assert.Equal((255, 0, 0, 255), At(crop, 10, 80));
        Assert.Equal((0, 0, 255, 255), At(crop, 150, 80));
        // A side of 40 spans y -10 to 30, so row 5 falls outside the 20 pixel high picture.
        Assert.Equal((255, 0, 0, 255), At(SquareCrop.Cut(Picture, new Vector2(20, 10), 40, false, Avatar), 80, 5));
    }
}
