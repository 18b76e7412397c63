using System.Numerics;
using Raylib_cs;
using Sumtopia.Engine.Rendering;
using Color = Sumtopia.Engine.Rendering.Color;

namespace Sumtopia.Engine.World3D;

/// <summary>
/// Stand-in until the camera pass calls <see cref="WorldRenderPass.Draw"/> itself: before the frame is drawn, each
/// camera's view of the world objects goes into a texture that a sprite just in front of the camera shows — under the
/// sprites for perspective views (the sky and the 3D scene), over them for orthographic ones (skeletons and effects
/// in the 2D modes).
/// </summary>
public sealed class WorldLayerCompositor : IEngineSystem
{
    internal const string LayerNodeName = "World Layer";
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;
    private readonly Dictionary<Camera, (RenderTexture Target, Node Node, SpriteRenderer Sprite)> layers = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> gone = [];

    public EnginePhase Phase => EnginePhase.Draw;

    /// <summary>Sorting order of the layer among an orthographic camera's sprites: sprites above it draw over the world objects.</summary>
    public static int OrthographicLayerOrder { get; set; } = int.MaxValue;

    public static void EnsureInstalled(GameHost? host)
    {
        if (host == null || host.IsHeadless || host.GetSystem<WorldLayerCompositor>() != null) return;
        host.AddSystem(new WorldLayerCompositor(), order: -10);
    }

    public void Run(GameHost host)
    {
        var backend = Presentation.CurrentBackend;
        if (backend is not RaylibRenderBackend || WorldRenderPass.DrawnByCameras) return;
        Prune();
        if (!WorldRenderPass.HasContent) return;
        foreach (var camera in Camera.AllCameras)
        {
            if (!camera.IsActiveAndEnabled) continue;
            var pixels = camera.TargetTexture is { } t ? new Rect(0, 0, t.Width, t.Height) : new Rect(0, 0, backend.ScreenWidth, backend.ScreenHeight);
            var view = camera.PixelRect((int)pixels.Width, (int)pixels.Height);
            int w = Math.Max(1, (int)view.Width), h = Math.Max(1, (int)view.Height);
            var layer = Layer(camera, w, h);

            backend.BeginTarget(layer.Target);
            try
            {
                // Clearing also resets depth, which the sky gradient alone would not. An orthographic layer is laid over
                // the sprites, so it clears to see-through — in the background's colour, so soft edges blend towards it
                // rather than towards black.
                var clear = camera.Orthographic ? camera.BackgroundColor.WithAlpha(0f) : camera.BackgroundColor;
                Raylib.ClearBackground(Rl(clear));
                if (!camera.Orthographic && RenderSettings.UseSky)
                    Raylib.DrawRectangleGradientV(0, 0, w, h, Rl(RenderSettings.SkyTop), Rl(RenderSettings.SkyHorizon));
                if (camera.Orthographic)
                {
                    // Keep coverage in the alpha channel (a over b = a + b(1 - a)) so the layer's alpha is what was drawn.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                    Rlgl.SetBlendMode(BlendMode.CustomSeparate);
                }
                WorldRenderPass.Draw(backend, camera, new Rect(0, 0, w, h));
                if (camera.Orthographic)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetBlendMode(BlendMode.Alpha);
                }
            }
            finally
            {
                backend.EndTarget();
            }
            Place(camera, layer, w, h);
        }
    }

    private (RenderTexture Target, Node Node, SpriteRenderer Sprite) Layer(Camera camera, int w, int h)
    {
        if (layers.TryGetValue(camera, out var existing) && existing.Target.Width == w && existing.Target.Height == h && !existing.Node.IsDestroyed)
            return existing;
        if (existing.Target != null)
        {
            existing.Target.Dispose();
            if (!existing.Node.IsDestroyed) Node.Destroy(existing.Node);
        }
        var target = new RenderTexture(w, h, name: $"{camera.Node.Name} world layer");
        var node = new Node(LayerNodeName);
        node.SetParent(camera.Node, worldPositionStays: false);
        var sprite = node.AddComponent<SpriteRenderer>();
        sprite.FlipY = true;
        var layer = (target, node, sprite);
        layers[camera] = layer;
        return layer;
    }

    private static void Place(Camera camera, (RenderTexture Target, Node Node, SpriteRenderer Sprite) layer, int w, int h)
    {
        var distance = MathF.Max(camera.NearClip * 1.5f, 0.5f);
        var height = camera.Orthographic ? camera.OrthographicSize * 2f : 2f * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var ppu = h / height;
        if (layer.Sprite.Sprite?.Texture != layer.Target || MathF.Abs(layer.Sprite.Sprite.PixelsPerUnit - ppu) > 1e-3f)
            layer.Sprite.Sprite = new Sprite(layer.Target, pixelsPerUnit: ppu, name: LayerNodeName);
        layer.Node.Transform.LocalPosition = new Vector3(0, 0, distance);
        layer.Node.Transform.LocalRotation = Quaternion.Identity;
        var s = camera.Transform.LossyScale;
        layer.Node.Transform.LocalScale = new Vector3(1f / NonZero(s.X), 1f / NonZero(s.Y), 1f / NonZero(s.Z));
        layer.Sprite.SortingOrder = camera.Orthographic ? OrthographicLayerOrder : int.MinValue;
        var mask = camera.CullingMask;
        var bit = 0;
        while (bit < 31 && (mask & (1 << bit)) == 0) bit++;
        layer.Node.Layer = bit;
    }

    private void Prune()
    {
        gone.Clear();
        foreach (var (cam, layer) in layers)
            if (cam.IsDestroyed || layer.Node.IsDestroyed) gone.Add(cam);
        foreach (var cam in gone)
        {
            var layer = layers[cam];
            layer.Target.Dispose();
            layers.Remove(cam);
        }
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;

    private static Raylib_cs.Color Rl(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
