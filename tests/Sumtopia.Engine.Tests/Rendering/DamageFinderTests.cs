/*
 * Compares two recorded frames with DamageFinder.Find and checks which rectangle must be drawn
 * again. Each row of Changes supplies a drawing callback that runs once for the old frame and
 * once, with its flag set, for the new one. Record puts the same background before it and the same
 * quad after it, so whatever differs comes from the callback.
 */
using System.Numerics;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.World3D;

namespace Sumtopia.Engine.Tests.Rendering;

public sealed class DamageFinderTests
{
    private static readonly Texture Picture = Texture.SolidColor(Color.White, name: "picture");
    private static readonly RenderTexture View = new(320, 180, name: "view");
    private static readonly Mesh Cube = MeshFactory.Box(Vector3.One);

    private static Quad Box(float x, float y, float w, float h, Color? color = null) => Quad.Axis(new Rect(x, y, w, h), new Rect(0, 0, 1, 1), color ?? Color.White);

    /// <summary>A frame of a background, a card and a button; <paramref name="next"/> says whether it is the changed frame.</summary>
    public delegate void Frame(FrameRecorder f, bool next);

    /// <summary>
    /// A rectangle is the union of old and new boxes, cut to scissor and screen and widened to
    /// whole pixels. The moved quad covers x 100 to 140, then 120 to 160, giving a width of 60;
    /// 10.5 to 40.5 widens to 10 to 41, a width of 31. Rows that add or move a scissor, change a
    /// quad inside another target or move a mesh expect null.
    /// </summary>
    public static TheoryData<string, Frame, Rect?> Changes => new()
    {
        // what changes between two frames; the whole pixels to draw again (null: the whole frame)
        { "a quad moved", (f, next) => f.Quad(Picture, Box(next ? 120 : 100, 50, 40, 20)), new Rect(100, 50, 60, 20) },
        { "a quad recoloured at fractional pixels", (f, next) => f.Quad(null, Box(10.5f, 20.25f, 30, 30, next ? Color.Red : Color.White)), new Rect(10, 20, 31, 31) },
        { "a quad's texture given new pixels", (f, next) => { if (next) Picture.SetPixels(new byte[4 * 4 * 4]); f.Quad(Picture, Box(0, 0, 16, 16)); }, new Rect(0, 0, 16, 16) },
        { "a quad moved partly out of its scissor", (f, next) => { f.PushScissor(new Rect(0, 0, 100, 100)); f.Quad(null, Box(next ? 90 : 80, 0, 20, 20)); f.PopScissor(); }, new Rect(80, 0, 20, 20) },
        { "a quad moved off the screen", (f, next) => f.Quad(null, Box(next ? 1300 : 1270, 0, 20, 20)), new Rect(1270, 0, 10, 20) },
        { "a quad added", (f, next) => { f.Quad(null, Box(0, 0, 10, 10)); if (next) f.Quad(null, Box(20, 0, 10, 10)); }, new Rect(20, 0, 10, 10) },
        { "two quads taken out", (f, next) => { if (!next) { f.Quad(null, Box(0, 0, 10, 10)); f.Quad(null, Box(30, 5, 10, 10)); } }, new Rect(0, 0, 40, 15) },
        { "a quad added under a scissor", (f, next) => { f.PushScissor(new Rect(0, 0, 25, 25)); if (next) f.Quad(null, Box(20, 0, 10, 10)); f.PopScissor(); }, new Rect(20, 0, 5, 10) },
        { "a clipped group added", (f, next) => { if (next) { f.PushScissor(new Rect(0, 0, 25, 25)); f.Quad(null, Box(20, 0, 10, 10)); f.PopScissor(); } }, null },
        { "a scissor moved", (f, next) => { f.PushScissor(new Rect(next ? 10 : 0, 0, 100, 100)); f.Quad(null, Box(0, 0, 20, 20)); f.PopScissor(); }, null },
        { "a quad inside another target changed", (f, next) => { f.BeginTarget(View); f.Quad(null, Box(0, 0, 10, next ? 12 : 10)); f.EndTarget(); f.Quad(View, Box(0, 0, 320, 180)); }, null },
        { "a 3D object moved", (f, next) => f.Mesh(Cube, Matrix4x4.CreateTranslation(next ? 1 : 0, 0, 0), null, Color.White, 0, true), null },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Only_the_pixels_of_changed_quads_are_damaged_and_a_change_of_shape_damages_everything(string change, Frame draw, Rect? expected)
    {
        // The old frame has to be recorded first, because the texture row writes its new pixels
        // while the new frame is being recorded.
        var before = Record(draw, next: false);
        var after = Record(draw, next: true);

        var damage = DamageFinder.Find(before.Current, after.Current, 1280, 720);

        // Both sides are nullable, so two nulls match, while a null against a real rectangle
        // fails.
        Assert.True(expected == damage, $"{change}: damaged {damage?.ToString() ?? "everything"}, expected {expected?.ToString() ?? "everything"}");
    }

    private static FrameRecorder Record(Frame draw, bool next)
    {
        // Each run has its own recorder, so recording the new frame cannot overwrite the commands
        // of the old one.
        var f = new FrameRecorder();
        f.Begin(1280, 720);
        f.Quad(null, Box(0, 0, 1280, 720, Color.Blue));
        draw(f, next);
        // Adding or removing a quad shifts this one's place in the list. It must still count as
        // unchanged, or the damage would stretch down to y 650.
        f.Quad(null, Box(600, 600, 100, 50, Color.Green));
        return f;
    }
}
