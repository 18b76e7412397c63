using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.World3D;

/// <summary>The live <see cref="IWorldDrawable"/>s and the projection they share.</summary>
public static class WorldDrawables
{
    private static readonly List<IWorldDrawable> Live = [];
    private static readonly FarthestFirst Order = new();
    private static readonly WorldQuadSink Screen = ToScreen;
    private static IRenderBackend? screenBackend;
    private static Camera? screenCamera;
    private static Rect screenViewport;

    public static IReadOnlyList<IWorldDrawable> All => Live;

    internal static void Add(IWorldDrawable d)
    {
        if (!Live.Contains(d)) Live.Add(d);
    }

    internal static void Remove(IWorldDrawable d) => Live.Remove(d);

    /// <summary>An enabled drawable joins its own kind's list and the drawables.</summary>
    internal static void Show<T>(List<T> kind, T d) where T : IWorldDrawable
    {
        if (!kind.Contains(d)) kind.Add(d);
        Add(d);
    }

    internal static void Hide<T>(List<T> kind, T d) where T : IWorldDrawable
    {
        kind.Remove(d);
        Remove(d);
    }

    /// <summary>Those <paramref name="camera"/> draws, in drawing order: by sorting order, then farthest first.</summary>
    public static void Collect(Camera camera, List<IWorldDrawable> output)
    {
        output.Clear();
        foreach (var d in Live)
            if (d.IsActiveAndEnabled && (camera.CullingMask & (1 << (d.Node.Layer & 31))) != 0) output.Add(d);
        Order.CameraPosition = camera.Transform.Position;
        output.Sort(Order);
    }

    /// <summary>
    /// A sink that draws through <paramref name="camera"/> into <paramref name="viewport"/> as screen quads; one shared
    /// delegate, valid until the next call, so the 2D pass draws without making a closure per object per frame.
    /// </summary>
    internal static WorldQuadSink ScreenSink(IRenderBackend backend, Camera camera, Rect viewport)
    {
        screenBackend = backend;
        screenCamera = camera;
        screenViewport = viewport;
        return Screen;
    }

    private static void ToScreen(Texture? texture, Color color, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3) =>
        DrawQuad(screenBackend!, screenCamera!, screenViewport, texture, color, p0, p1, p2, p3, uv0, uv1, uv2, uv3);

    /// <summary>A world point in target pixels (y down) for the camera's viewport.</summary>
    public static Vector2 Project(Camera camera, Rect viewport, Vector3 world)
    {
        var v = camera.WorldToViewport(world, viewport.Width / MathF.Max(1e-6f, viewport.Height));
        return new Vector2(viewport.X + v.X * viewport.Width, viewport.Y + (1f - v.Y) * viewport.Height);
    }

    public static void DrawQuad(IRenderBackend backend, Camera camera, Rect viewport, Texture? texture, Color color,
        Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        if (color.A <= 0f) return;
        backend.DrawQuad(texture, new Quad
        {
            P0 = Project(camera, viewport, p0), P1 = Project(camera, viewport, p1),
            P2 = Project(camera, viewport, p2), P3 = Project(camera, viewport, p3),
            Uv0 = uv0, Uv1 = uv1, Uv2 = uv2, Uv3 = uv3,
            Color = color,
        });
    }

    private sealed class FarthestFirst : IComparer<IWorldDrawable>
    {
        public Vector3 CameraPosition;

        public int Compare(IWorldDrawable? a, IWorldDrawable? b)
        {
            var o = a!.SortingOrder.CompareTo(b!.SortingOrder);
            if (o != 0) return o;
            return Vector3.DistanceSquared(b.Node.Transform.Position, CameraPosition).CompareTo(Vector3.DistanceSquared(a.Node.Transform.Position, CameraPosition));
        }
    }
}
