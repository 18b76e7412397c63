using System.Numerics;
using Sumtopia.Engine.Animation.Skeletal;
using Sumtopia.Engine.Lines;
using Sumtopia.Engine.Particles;
using Sumtopia.Engine.Rendering;
using Color = Sumtopia.Engine.Rendering.Color;
using Texture = Sumtopia.Engine.Rendering.Texture;

namespace Sumtopia.Engine.World3D;

/// <summary>
/// Records what one camera sees of the world objects (meshes, skeletons, particles, lines, trails, labels) into
/// the backend's frame: opaque meshes with depth and alpha cut-out, then the blended things farthest first,
/// then the labels. Backends that do not draw the world (the null one unless it records) skip it.
/// </summary>
public static class WorldRenderPass
{
    // The blended things hold what to draw, not a closure: this list is filled every frame.
    private static readonly List<(float Order, float Distance, MeshRenderer? Mesh, IWorldDrawable? Drawable)> Blended = [];
    private static readonly WorldQuadSink Sink = Quad;
    private static readonly Comparison<(float Order, float Distance, MeshRenderer? Mesh, IWorldDrawable? Drawable)> BackToFront = (a, b) =>
    {
        var o = a.Order.CompareTo(b.Order);
        return o != 0 ? o : b.Distance.CompareTo(a.Distance);
    };

    private static FrameRecorder? recorder;

    public static bool HasContent => MeshRenderer.All.Count > 0 || WorldDrawables.All.Count > 0 || WorldLabel.All.Count > 0;

    /// <summary>The sky gradient behind a perspective view, when the render settings ask for one.</summary>
    public static void DrawSky(IRenderBackend backend, Camera camera, Rect viewport)
    {
        if (!backend.DrawsWorld || camera.Orthographic || !RenderSettings.UseSky) return;
        backend.Recorder?.Sky(viewport, RenderSettings.SkyTop, RenderSettings.SkyHorizon);
    }

    /// <summary>Draws the world objects <paramref name="camera"/> sees into <paramref name="viewport"/> (target pixels, y down).</summary>
    /// <param name="includeDrawables">False when the camera pass draws the flat objects itself, between its sprites.</param>
    public static void Draw(IRenderBackend backend, Camera camera, Rect viewport, bool includeDrawables = true)
    {
        if (!backend.DrawsWorld || backend.Recorder == null || !HasContent) return;
        DrawWorld(backend, backend.Recorder, camera, viewport, includeDrawables);
    }

    private static void DrawWorld(IRenderBackend backend, FrameRecorder frame, Camera camera, Rect viewport, bool includeDrawables)
    {
        if (viewport.Width < 1 || viewport.Height < 1) return;
        recorder = frame;
        var camPos = camera.Transform.Position;
        frame.BeginWorld(camera, viewport);
        try
        {
            var mask = camera.CullingMask;
            Blended.Clear();
            var meshes = MeshRenderer.All;
            for (var i = 0; i < meshes.Count; i++)
            {
                var m = meshes[i];
                if (!Visible(m, mask) || m.Mesh == null) continue;
                if (m.Transparent) Blended.Add((m.SortingOrder, Vector3.DistanceSquared(m.Transform.Position, camPos), m, null));
                else Mesh(frame, m);
            }

            if (includeDrawables)
            {
                var drawables = WorldDrawables.All;
                for (var i = 0; i < drawables.Count; i++)
                {
                    var d = drawables[i];
                    if (!d.IsActiveAndEnabled || (mask & (1 << (d.Node.Layer & 31))) == 0) continue;
                    Blended.Add((d.SortingOrder, Vector3.DistanceSquared(d.Node.Transform.Position, camPos), null, d));
                }
            }

            Blended.Sort(BackToFront);
            frame.Blended();
            foreach (var (_, _, mesh, drawable) in Blended)
            {
                if (mesh != null) Mesh(frame, mesh);
                else Emit(drawable!, camera);
            }
        }
        finally
        {
            frame.EndWorld();
            Blended.Clear();
            recorder = null;
        }

        var labels = WorldLabel.All;
        for (var i = 0; i < labels.Count; i++)
            if (Visible(labels[i], camera.CullingMask)) labels[i].Draw(backend, camera, viewport);
    }

    private static bool Visible(Behaviour b, int mask) => b.IsActiveAndEnabled && (mask & (1 << (b.Node.Layer & 31))) != 0;

    private static void Mesh(FrameRecorder frame, MeshRenderer r) =>
        frame.Mesh(r.Mesh!, r.Transform.LocalToWorld, r.Texture is { IsDisposed: false } t ? t : null, r.Color, r.AlphaCutoff, r.Lit);

    private static void Emit(IWorldDrawable d, Camera camera)
    {
        switch (d)
        {
            case SkeletonAnimation s: WorldGeometry.Skeleton(s, Sink); break;
            case ParticleSystem p: WorldGeometry.Particles(p, camera, Sink); break;
            case LineRenderer l: Ribbon(l.Texture, WorldGeometry.RibbonOf(l, camera)); break;
            case TrailRenderer t: Ribbon(t.Texture, WorldGeometry.RibbonOf(t, camera)); break;
        }
    }

    /// <summary>Ribbons keep a colour per edge pair here, so a trail fades smoothly.</summary>
    private static void Ribbon(Texture? texture, List<RibbonVertex> ribbon)
    {
        if (ribbon.Count < 2) return;
        texture = Usable(texture);
        for (var i = 1; i < ribbon.Count; i++)
        {
            var a = ribbon[i - 1];
            var b = ribbon[i];
            recorder!.WorldQuad(texture, a.Color, b.Color, a.Left, a.Right, b.Right, b.Left,
                new Vector2(a.U, 0), new Vector2(a.U, 1), new Vector2(b.U, 1), new Vector2(b.U, 0));
        }
    }

    private static void Quad(Texture? texture, Color color, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        if (color.A <= 0f) return;
        recorder!.WorldQuad(Usable(texture), color, color, p0, p1, p2, p3, uv0, uv1, uv2, uv3);
    }

    private static Texture? Usable(Texture? texture) => texture is { IsDisposed: false } ? texture : null;
}
