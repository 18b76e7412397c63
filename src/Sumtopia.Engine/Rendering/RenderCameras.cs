using Sumtopia.Engine.World3D;

namespace Sumtopia.Engine.Rendering;

/// <summary>
/// Draws the world: cameras by depth (render-texture cameras first). A perspective camera draws its sky and 3D
/// objects, then its sprites; an orthographic one interleaves sprites with the flat world objects (skeletons,
/// particles, lines) by sorting order.
/// </summary>
internal static class RenderCameras
{
    private static readonly List<Camera> Cameras = new();
    private static readonly List<SpriteRenderer> Sprites = new();
    private static readonly List<IWorldDrawable> Drawables = new();
    private static readonly Comparison<Camera> ByDepth = (a, b) =>
    {
        int t = (a.TargetTexture == null).CompareTo(b.TargetTexture == null);
        return t != 0 ? t : a.Depth.CompareTo(b.Depth);
    };

    public static void Draw(IRenderBackend backend)
    {
        Cameras.Clear();
        // by index: a foreach over the read-only list would box its enumerator every frame
        var all = Camera.AllCameras;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) Cameras.Add(all[i]);
        Cameras.Sort(ByDepth);
        foreach (var camera in Cameras)
        {
            backend.BeginTarget(camera.TargetTexture);
            try
            {
                var vp = camera.PixelRect(backend.TargetWidth, backend.TargetHeight);
                if (camera.ClearFlags == CameraClearFlags.SolidColor) backend.Clear(camera.BackgroundColor, vp);
                backend.PushScissor(vp);
                CollectSprites(camera);
                if (camera.Orthographic)
                {
                    WorldRenderPass.Draw(backend, camera, vp, includeDrawables: false);
                    DrawInterleaved(backend, camera, vp);
                }
                else
                {
                    WorldRenderPass.DrawSky(backend, camera, vp);
                    WorldRenderPass.Draw(backend, camera, vp);
                    foreach (var s in Sprites) s.Draw(backend, camera, vp);
                }
                backend.PopScissor();
            }
            finally
            {
                backend.EndTarget();
            }
        }
        Sprites.Clear();
        Drawables.Clear();
    }

    /// <summary>Both lists are sorted by order, then farthest first; merge them so ties keep sprites first.</summary>
    private static void DrawInterleaved(IRenderBackend backend, Camera camera, Rect vp)
    {
        WorldDrawables.Collect(camera, Drawables);
        int i = 0, j = 0;
        while (i < Sprites.Count || j < Drawables.Count)
        {
            if (j >= Drawables.Count || (i < Sprites.Count && Sprites[i].SortingOrder <= Drawables[j].SortingOrder))
                Sprites[i++].Draw(backend, camera, vp);
            else
                Drawables[j++].Draw(backend, camera, vp);
        }
    }

    private static void CollectSprites(Camera camera)
    {
        Sprites.Clear();
        var camPos = camera.Transform.Position;
        foreach (var s in SpriteRenderer.All)
        {
            if (!s.IsActiveAndEnabled || s.Sprite == null) continue;
            if ((camera.CullingMask & (1 << (s.Node.Layer & 31))) == 0) continue;
            Sprites.Add(s);
        }
        SortFrom = camPos;
        Sprites.Sort(ByOrderThenFarFirst);
    }

    // The camera position the sort measures from; a field, as a capturing lambda would allocate every frame.
    private static System.Numerics.Vector3 SortFrom;

    // by order, then farther first so nearer sprites of one order cover them
    private static readonly Comparison<SpriteRenderer> ByOrderThenFarFirst = static (a, b) =>
    {
        int o = a.SortingOrder.CompareTo(b.SortingOrder);
        if (o != 0) return o;
        float da = System.Numerics.Vector3.DistanceSquared(a.Transform.Position, SortFrom);
        float db = System.Numerics.Vector3.DistanceSquared(b.Transform.Position, SortFrom);
        return db.CompareTo(da);
    };
}
