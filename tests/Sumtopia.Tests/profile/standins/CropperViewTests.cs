/*
 * Drives the in-game cropper through its view: Open shows the two-coloured 400 by 200 picture,
 * steps once so the view is up, and returns it. Selection() reports the chosen square in picture
 * pixels, while Pan takes view units. Each accept or cancel adds one entry to answers, which the
 * tests read in order.
 */
using System.Numerics;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;
using Sumtopia.Platform.Cropper;
using Sumtopia.Profile.StandIns;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Profile.StandIns;

[Collection(HeadlessHostCollection.Name)]
public sealed class CropperViewTests : IDisposable
{
    private readonly ProfileGame g = new();
    private readonly InGameCropper cropper = new();
    private readonly List<(bool Accepted, Texture? Crop)> answers = [];
    private readonly Texture picture = new(400, 200, TestPictures.Split(400, 200, (0, 0, 255), (0, 255, 0))) { KeepPixels = true };

    public void Dispose() => g.Dispose();

    private CropperView Open(bool flipped = false)
    {
        cropper.Show(picture, new CropSettings { StartFlipped = flipped }, (a, t) => answers.Add((a, t)));
        g.Game.Step();
        return cropper.View!;
    }

    [Fact]
    public void the_cropper_opens_fitted_so_the_shorter_side_fills_the_selection_and_pans_and_zooms_it()
    {
        var view = Open();
        Assert.True(cropper.IsCropperOpen);
        // At zoom 3 the picture's shorter side of 200 spans 600 view units, which is the
        // selection's size on screen.
        Assert.Equal(3f, view.Zoom);
        Assert.Equal((new Vector2(200, 100), 200f), view.Selection());

        view.Pan(new Vector2(60, -30));
        // The movement is divided by the zoom: 60 / 3 moves the centre 20 left, and -30 / 3 moves
        // its y by -10, to 90.
        Assert.Equal(new Vector2(180, 90), view.Selection().Centre);
        view.ZoomBy(2);
        // Zoom is now 6, so 600 / 6 = 100 pixels are covered around an unchanged centre.
        Assert.Equal(100f, view.Selection().Side, 3);
        Assert.Equal(new Vector2(180, 90), view.Selection().Centre);
    }

    [Fact]
    public void accept_answers_with_the_165_pixel_square_and_cancel_with_nothing()
    {
        var view = Open(flipped: true);
        Assert.True(view.Flipped);
        g.Game.Click(view.accept);
        Assert.False(cropper.IsCropperOpen);
        var (accepted, crop) = Assert.Single(answers);
        Assert.True(accepted);
        Assert.Equal((165, 165), (crop!.Width, crop.Height));

        Open();
        g.Game.Click(cropper.View!.cancel);
        // The same cropper is shown a second time, so this answer follows the first at index 1.
        Assert.Equal((false, null), answers[1]);
        Assert.False(cropper.View.Node.ActiveSelf);
    }

    [Fact]
    public void the_open_cropper_takes_the_taps_meant_for_the_views_under_it()
    {
        var view = Open();
        // Click returns what actually took the tap, which has to be the cropper or something
        // inside it.
        var hit = g.Game.Click(g.Game.Get("Popups"));
        Assert.NotNull(hit);
        Assert.True(hit!.Node.IsChildOf(view.Node) || hit.Node == view.Node);
    }
}
