/*
 * Pins down the engine's left-handed rotation convention and its mirroring into the right-handed
 * space used for drawing. Expected values come from independent arithmetic: fixed axis turns, the
 * hand-written ReferenceRotate, and a projection worked out in camera space. LeftHanded.Rotation
 * and Node transforms are compared with the first two, and LeftHanded.ToRender with the third.
 * Near compares vectors by distance, so a failure prints both of them.
 */
using System.Numerics;
using Sumtopia.Engine.World3D;

namespace Sumtopia.Engine.Tests.World3D;

public sealed class LeftHandedTests
{
    // What a left-handed engine computes: column vectors, Ry · Rx · Rz (Z applied first), angles in degrees.
    private static Vector3 ReferenceRotate(Vector3 euler, Vector3 p)
    {
        // The three helpers take radians and turn column vectors about one axis. With a = 90°, Ry
        // sends (0, 0, 1) to (1, 0, 0), Rx sends it to (0, -1, 0), and Rz sends (0, 1, 0) to (-1,
        // 0, 0).
        static Vector3 Rx(float a, Vector3 v) { var (s, c) = MathF.SinCos(a); return new(v.X, c * v.Y - s * v.Z, s * v.Y + c * v.Z); }
        static Vector3 Ry(float a, Vector3 v) { var (s, c) = MathF.SinCos(a); return new(c * v.X + s * v.Z, v.Y, -s * v.X + c * v.Z); }
        static Vector3 Rz(float a, Vector3 v) { var (s, c) = MathF.SinCos(a); return new(c * v.X - s * v.Y, s * v.X + c * v.Y, v.Z); }
        const float r = MathF.PI / 180f;
        // The innermost call acts first, and the order matters: for (90, 90, 0), forward is
        // pitched to (0, -1, 0) and yaw leaves it there, whereas yaw first would end at (1, 0, 0).
        return Ry(euler.Y * r, Rx(euler.X * r, Rz(euler.Z * r, p)));
    }

    /// <summary>
    /// A NaN in either vector fails too, because a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    [Theory]
    // Meaning checked against what a player of a left-handed engine sees: yaw turns forward to the right,
    // pitch tips forward down, roll turns up to the left.
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 0, 1, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 1, 0, 0, -1, 0, 0)]
    public void Euler_angles_turn_axes_as_a_left_handed_engine_does(float ex, float ey, float ez, float px, float py, float pz, float qx, float qy, float qz)
    {
        var q = LeftHanded.Rotation(new Vector3(ex, ey, ez));
        Near(new Vector3(qx, qy, qz), Vector3.Transform(new Vector3(px, py, pz), q));
    }

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(-80, 10, 170)]
    [InlineData(18, 0, 0)]
    [InlineData(0, 180, 0)]
    [InlineData(355, 270, 5)]
    public void Node_transform_composes_z_then_x_then_y(float ex, float ey, float ez)
    {
        var node = new Node("n");
        node.Transform.LocalEulerAngles = new Vector3(ex, ey, ez);
        node.Transform.LocalPosition = new Vector3(1, 2, 3);
        var p = new Vector3(0.3f, -1.2f, 2.5f);
        // TransformPoint rotates before it translates, so the position is added to the already
        // turned point; scale keeps its default and plays no part.
        Near(ReferenceRotate(new Vector3(ex, ey, ez), p) + new Vector3(1, 2, 3), node.Transform.TransformPoint(p));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 1, -10)]
    [InlineData(10, 30, 0, 5, 3, -8)]
    [InlineData(-15, -120, 5, -2, 4, 6)]
    public void Points_land_on_the_same_pixel_in_the_mirrored_drawing_space(float ex, float ey, float ez, float cx, float cy, float cz)
    {
        var camPos = new Vector3(cx, cy, cz);
        var camRot = LeftHanded.Rotation(new Vector3(ex, ey, ez));
        const float fov = 60f;
        // Dividing by 360 rather than 180 turns the full angle into half of it in radians: 1 /
        // tan(30°) ≈ 1.732.
        var focal = 1f / MathF.Tan(fov * MathF.PI / 360f);

        // The drawing space camera, as raylib sets it up: right-handed look-at and perspective.
        var eye = LeftHanded.ToRender(camPos);
        // The target is one unit along the camera's forward axis. Position, target and up are
        // worked out in scene space first and mirrored afterwards, so both cameras describe the
        // same placement.
        var target = LeftHanded.ToRender(camPos + Vector3.Transform(Vector3.UnitZ, camRot));
        var up = LeftHanded.ToRender(Vector3.Transform(Vector3.UnitY, camRot));
        // System.Numerics multiplies row vectors from the left, so the view matrix comes before
        // the projection.
        var viewProj = Matrix4x4.CreateLookAt(eye, target, up) * Matrix4x4.CreatePerspectiveFieldOfView(fov * MathF.PI / 180f, 1f, 0.1f, 500f);

        // The fixed seed gives the same twenty points on each run, so a failure can be repeated.
        var rand = new Random(3);
        for (var i = 0; i < 20; i++)
        {
            // A point a little in front of the camera, in scene (left-handed) coordinates.
            var local = new Vector3(rand.NextSingle() * 4 - 2, rand.NextSingle() * 4 - 2, 3 + rand.NextSingle() * 10);
            var world = camPos + Vector3.Transform(local, camRot);

            // Left-handed engine: camera space is the inverse of the camera's placement, z forward.
            var view = Vector3.Transform(world - camPos, Quaternion.Inverse(camRot));
            // Perspective divide by hand: a point at (1, 0.5, 4) in camera space lands at about
            // (0.433, 0.217).
            var expected = new Vector2(view.X / view.Z, view.Y / view.Z) * focal;

            var clip = Vector4.Transform(new Vector4(LeftHanded.ToRender(world), 1f), viewProj);
            var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            Assert.True(Vector2.Distance(expected, ndc) < 1e-3f, $"{world}: expected {expected}, drawn at {ndc}");
        }
    }

    [Fact]
    public void Mirrored_rotation_and_matrix_agree_with_mirrored_points()
    {
        var q = LeftHanded.Rotation(new Vector3(20, 50, -30));
        var m = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(1, 2, 3);
        var p = new Vector3(0.5f, 1, -2);
        // The mirrored matrix takes the unmirrored point and mirrors only the result, so a mesh's
        // vertices can stay in scene coordinates.
        Near(LeftHanded.ToRender(Vector3.Transform(p, m)), Vector3.Transform(p, LeftHanded.ToRender(m)));
        // The mirrored quaternion works wholly in drawing space, so here the input point has to be
        // mirrored as well.
        Near(LeftHanded.ToRender(Vector3.Transform(p, q)), Vector3.Transform(LeftHanded.ToRender(p), LeftHanded.ToRender(q)));
        // Rotation and translation have determinant 1, and one mirror makes it negative. That also
        // reverses triangle winding, which matters to anything that culls by facing.
        Assert.True(LeftHanded.ToRender(m).GetDeterminant() < 0f);
    }
}
