/*
 * Checks the steps behind a picture picker: finding the pictures folder from environment
 * variables, listing the image files in it, and loading one scaled down to a maximum side. Each
 * test works in its own temporary folder, which Dispose deletes with its contents. Files that
 * cannot be used are expected to give null rather than an exception.
 */
using Sumtopia.Platform.Gallery;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Gallery;

public sealed class GalleryImagesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sumtopia-gallery-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("/data/pics", "/home/ann", "/data/pics")]
    [InlineData(null, "/home/ann", "/home/ann/Pictures")]
    [InlineData("  ", "/home/ann", "/home/ann/Pictures")]
    public void the_pictures_folder_is_the_xdg_one_else_pictures_in_home(string? xdg, string home, string expected) =>
        Assert.Equal(expected, GalleryImages.PicturesFolder(name => name == "XDG_PICTURES_DIR" ? xdg : name == "HOME" ? home : null));

    [Fact]
    public void the_picker_lists_only_picture_files_by_name_whatever_their_case()
    {
        // One byte is not a picture, so listing has to go by the extension and not open the files.
        foreach (var name in new[] { "b.JPG", "a.png", "c.jpeg", "d.bmp", "notes.txt", "e.gif", "f.png.bak" })
            File.WriteAllBytes(Path.Combine(folder, name), [1]);
        Assert.Equal(["a.png", "b.JPG", "c.jpeg", "d.bmp"], GalleryImages.ImageFiles(folder).Select(Path.GetFileName));
        // A folder that does not exist gives an empty list, not an exception.
        Assert.Empty(GalleryImages.ImageFiles(Path.Combine(folder, "missing")));
    }

    [Theory]
    [InlineData(1200, 800, 512, 341)]
    [InlineData(300, 900, 171, 512)]
    [InlineData(512, 200, 512, 200)]
    [InlineData(40, 30, 40, 30)]
    public void a_picture_loads_scaled_so_its_larger_side_is_at_most_512(int width, int height, int expectedWidth, int expectedHeight)
    {
        // 1200 x 800 shrinks by 512 / 1200, and 800 becomes 341.3, rounded to 341; for 300 x 900
        // the width 170.7 rounds up to 171. Pictures already within 512 keep their size and are
        // not enlarged.
        var path = TestPictures.WritePng(folder, "p.png", width, height);
        var texture = GalleryImages.LoadImageAtPath(path, 512)!;
        Assert.Equal((expectedWidth, expectedHeight), (texture.Width, texture.Height));
        Assert.True(texture.KeepPixels);
        // the split colours survive the averaging: blue on the left, green on the right
        var px = texture.Pixels!;
        Assert.Equal((0, 0, 255), (px[0], px[1], px[2]));
        // Byte offset of the last pixel in the first row, at four bytes per pixel.
        var last = (expectedWidth - 1) * 4;
        Assert.Equal((0, 255, 0), (px[last], px[last + 1], px[last + 2]));
    }

    [Fact]
    public void missing_oversized_huge_and_corrupt_files_give_nothing()
    {
        var big = Path.Combine(folder, "big.png");
        // SetLength gives the file its size without writing the content, one byte over the limit.
        using (var f = File.Create(big)) f.SetLength(GalleryImages.MaxFileBytes + 1);
        var wide = TestPictures.WritePng(folder, "wide.png", GalleryImages.MaxSide + 1, 1);
        var corrupt = Path.Combine(folder, "corrupt.jpg");
        File.WriteAllBytes(corrupt, [0xFF, 0xD8, 0xFF, 0x00, 0x13, 0x37]);

        Assert.Null(GalleryImages.LoadImageAtPath(Path.Combine(folder, "none.png"), 512));
        Assert.Null(GalleryImages.LoadImageAtPath(big, 512));
        Assert.Null(GalleryImages.LoadImageAtPath(wide, 512));
        Assert.Null(GalleryImages.LoadImageAtPath(corrupt, 512));
    }
}
