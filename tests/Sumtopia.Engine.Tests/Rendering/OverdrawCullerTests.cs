/*
 * Checks which quads OverdrawCuller leaves out because later opaque drawing covers them, or
 * because they lie outside their scissor or the target. Frames are recorded with a FrameRecorder,
 * passed to Cull with a test for opaque textures, and then queried through IsHidden and Pixels.
 * The last test covers Texture.IsOpaque, the answer which that test relies on.
 */
using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Tests.Rendering;

public sealed class OverdrawCullerTests
{
    private static readonly Texture Photo = Opaque("photo");
    /// <summary>
    /// The second of its four texels has alpha 0, which is enough to stop the whole picture from
    /// hiding anything.
    /// </summary>
    private static readonly Texture Cutout = new(2, 2, [255, 255, 255, 255, 0, 0, 0, 0, 255, 255, 255, 255, 255, 255, 255, 255], "cut-out");

    private static Texture Opaque(string name) => Texture.SolidColor(Color.White, name: name);

    private static Quad Box(float x, float y, float w, float h, float alpha = 1f) => Quad.Axis(new Rect(x, y, w, h), new Rect(0, 0, 1, 1), Color.White.WithAlpha(alpha));

    /// <summary>
    /// The quad under test spans x 150 to 350 and y 150 to 350.4. A cover starting at x 151 leaves
    /// a column showing, one ending at y 350.2 stops 0.2 short, and a scissor ending at x 200 cuts
    /// the cover too early. The turned quad does surround it, yet only covers with upright edges
    /// are expected to hide.
    /// </summary>
    public static TheoryData<string, Action<FrameRecorder>, bool> Frames => new()
    {
        // the frame drawn after the quad under test (always the first 2D quad); whether that quad is left out
        { "a full-screen opaque picture on top", f => f.Quad(Photo, Box(0, 0, 1280, 720)), true },
        { "an opaque quad of plain colour on top", f => f.Quad(null, Box(100, 100, 400, 400)), true },
        { "a translucent picture on top", f => f.Quad(Photo, Box(0, 0, 1280, 720, 0.95f)), false },
        { "a picture with transparent texels on top", f => f.Quad(Cutout, Box(0, 0, 1280, 720)), false },
        { "an opaque quad covering all but a sliver", f => f.Quad(Photo, Box(151, 100, 400, 400)), false },
        { "an opaque quad whose edge ends inside a pixel", f => f.Quad(Photo, Box(100, 100, 400, 250.2f)), false },
        { "a turned opaque quad around it", f => f.Quad(Photo, Turned(Box(-200, -200, 1800, 1200))), false },
        { "an opaque quad clipped short by its scissor", f => { f.PushScissor(new Rect(0, 0, 200, 720)); f.Quad(Photo, Box(0, 0, 1280, 720)); f.PopScissor(); }, false },
        { "an opaque quad drawn into another target", f => { f.BeginTarget(new RenderTexture(1280, 720)); f.Quad(Photo, Box(0, 0, 1280, 720)); f.EndTarget(); }, false },
        { "a camera clear of the whole screen", f => f.Clear(Color.Black, new Rect(0, 0, 1280, 720)), true },
        { "nothing", _ => { }, false },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_quad_is_left_out_only_when_something_opaque_covers_all_of_it(string after, Action<FrameRecorder> drawAfter, bool hidden)
    {
        var frame = new FrameRecorder();
        frame.Begin(1280, 720);
        // The height of 200.4 makes the lower edge end inside a pixel, so a cover has to reach
        // past y 350 to hide it.
        frame.Quad(Photo, Box(150, 150, 200, 200.4f));
        drawAfter(frame);
        var culler = new OverdrawCuller();

        // A null texture means plain colour and counts as opaque here; the quad's own alpha is
        // judged apart from this, as the row with alpha 0.95 shows.
        culler.Cull(frame.Current, 1280, 720, t => t == null || t.IsOpaque);

        Assert.True(hidden == culler.IsHidden(0), $"under {after}: expected {(hidden ? "left out" : "drawn")}");
    }

    [Fact]
    public void Quads_clipped_away_or_off_the_target_are_left_out_and_the_rest_counted_in_pixels()
    {
        var frame = new FrameRecorder();
        frame.Begin(1280, 720);
        frame.PushScissor(new Rect(0, 0, 100, 100));
        frame.Quad(Photo, Box(200, 200, 50, 50));  // outside its scissor
        frame.Quad(Photo, Box(50, 50, 100, 100));  // a quarter inside
        frame.PopScissor();
        frame.Quad(Photo, Box(1300, 0, 50, 50));   // off the screen
        var culler = new OverdrawCuller();

        culler.Cull(frame.Current, 1280, 720, t => t == null || t.IsOpaque);

        // IsHidden takes a position in the recorded command list, so the quads keep their original
        // indices when other commands are filtered out.
        var quads = Enumerable.Range(0, frame.Current.Count).Where(i => frame.Current[i].Op == DrawOp.Quad).ToArray();
        Assert.Equal([true, false, true], quads.Select(culler.IsHidden));
        // Only the second quad adds to the count: it spans 50 to 150 both ways and the scissor
        // stops it at 100, leaving 50 by 50.
        Assert.Equal(50 * 50, culler.Pixels);
    }

    [Fact]
    public void A_texture_with_one_transparent_texel_is_not_opaque_and_new_pixels_are_checked_again()
    {
        var texture = Opaque("changing");
        // Asking before the pixels change matters: an answer remembered from here would be wrong
        // after SetPixels.
        Assert.True(texture.IsOpaque);
        var pixels = new byte[4 * 4 * 4];
        Array.Fill(pixels, (byte)255);
        // Byte 31 is the alpha of texel 7; at 254, one step below full, it must already make the
        // texture not opaque.
        pixels[4 * 7 + 3] = 254;

        texture.SetPixels(pixels);

        Assert.False(texture.IsOpaque);
    }

    private static Quad Turned(Quad q)
    {
        // The centre is taken before any corner moves, so all four turn about the same point.
        var c = (q.P0 + q.P2) / 2;
        var turn = Matrix3x2.CreateRotation(0.1f, c);
        q.P0 = Vector2.Transform(q.P0, turn);
        q.P1 = Vector2.Transform(q.P1, turn);
        q.P2 = Vector2.Transform(q.P2, turn);
        q.P3 = Vector2.Transform(q.P3, turn);
        return q;
    }
}
