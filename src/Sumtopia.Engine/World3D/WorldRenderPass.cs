using System.Numerics;
using Raylib_cs;
using Sumtopia.Engine.Animation.Skeletal;
using Sumtopia.Engine.Lines;
using Sumtopia.Engine.Particles;
using Sumtopia.Engine.Rendering;
using Color = Sumtopia.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using Texture = Sumtopia.Engine.Rendering.Texture;

namespace Sumtopia.Engine.World3D;

/// <summary>
/// Draws what one camera sees of the world objects (meshes, skeletons, particles, lines, trails, labels) into the
/// current target with raylib: opaque meshes with depth and alpha cut-out, then the blended things farthest first,
/// then the labels. The scene's left-handed data is mirrored into raylib's space here and nowhere else.
/// Headless backends draw nothing.
/// </summary>
public static unsafe class WorldRenderPass
{
    private const int RlQuads = 0x0007;

    private const string CutoutShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float cutoff;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            if (c.a < cutoff) discard;
            finalColor = c;
        }
        """;

    // The blended things hold what to draw, not a closure: this list is filled every frame.
    private static readonly List<(float Order, float Distance, MeshRenderer? Mesh, IWorldDrawable? Drawable)> Blended = [];
    private static readonly WorldQuadSink Sink = Quad;
    private static readonly Comparison<(float Order, float Distance, MeshRenderer? Mesh, IWorldDrawable? Drawable)> BackToFront = (a, b) =>
    {
        var o = a.Order.CompareTo(b.Order);
        return o != 0 ? o : b.Distance.CompareTo(a.Distance);
    };

    private static readonly HashSet<uint> Repeating = [];
    private static Shader? cutout;
    private static int cutoffLocation;
    private static IRenderBackend? currentBackend;

    public static bool HasContent => MeshRenderer.All.Count > 0 || WorldDrawables.All.Count > 0 || WorldLabel.All.Count > 0;

    /// <summary>The sky gradient behind a perspective view, when the render settings ask for one.</summary>
    public static void DrawSky(IRenderBackend backend, Camera camera, Rect viewport)
    {
        if (backend is not RaylibRenderBackend || camera.Orthographic || !RenderSettings.UseSky) return;
        static Raylib_cs.Color Rl(Color c) => new(c.R8, c.G8, c.B8, c.A8);
        Raylib.DrawRectangleGradientV((int)viewport.X, (int)viewport.Y, (int)viewport.Width, (int)viewport.Height,
            Rl(RenderSettings.SkyTop), Rl(RenderSettings.SkyHorizon));
    }

    /// <summary>Draws the world objects <paramref name="camera"/> sees into <paramref name="viewport"/> (target pixels, y down).</summary>
    /// <param name="includeDrawables">False when the camera pass draws the flat objects itself, between its sprites.</param>
    public static void Draw(IRenderBackend backend, Camera camera, Rect viewport, bool includeDrawables = true)
    {
        // The checks stay out of the drawing method: its closures would allocate on every call, even one that draws nothing.
        if (backend is not RaylibRenderBackend || !HasContent) return;
        DrawWorld(backend, camera, viewport, includeDrawables);
    }

    private static void DrawWorld(IRenderBackend backend, Camera camera, Rect viewport, bool includeDrawables)
    {
        currentBackend = backend;
        if (viewport.Width < 1 || viewport.Height < 1) return;
        int targetW = backend.TargetWidth, targetH = backend.TargetHeight;
        var aspect = viewport.Width / viewport.Height;
        var camPos = camera.Transform.Position;
        var camRot = camera.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var right = Vector3.Transform(Vector3.UnitX, camRot);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport((int)viewport.X, targetH - (int)viewport.Y - (int)viewport.Height, (int)viewport.Width, (int)viewport.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var projection = camera.Orthographic
            ? Raymath.MatrixOrtho(-camera.OrthographicSize * aspect, camera.OrthographicSize * aspect, -camera.OrthographicSize, camera.OrthographicSize, camera.NearClip, camera.FarClip)
            : Raymath.MatrixPerspective(camera.FieldOfView * MathF.PI / 180f, aspect, camera.NearClip, camera.FarClip);
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(LeftHanded.ToRender(camPos), LeftHanded.ToRender(camPos + forward), LeftHanded.ToRender(up)));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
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
                else DrawMesh(backend, m);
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
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (_, _, mesh, drawable) in Blended)
            {
                if (mesh != null) DrawMesh(backend, mesh);
                else Emit(drawable!, camera);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
            Rlgl.Viewport(0, 0, targetW, targetH);
            Blended.Clear();
        }

        var labels = WorldLabel.All;
        for (var i = 0; i < labels.Count; i++)
            if (Visible(labels[i], camera.CullingMask)) labels[i].Draw(backend, camera, viewport);
    }

    private static bool Visible(Behaviour b, int mask) => b.IsActiveAndEnabled && (mask & (1 << (b.Node.Layer & 31))) != 0;

    private static void Vertex(Vector3 scenePoint) => Rlgl.Vertex3f(scenePoint.X, scenePoint.Y, -scenePoint.Z);

    private static void Tint(Color c) => Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);

    private static void DrawMesh(IRenderBackend backend, MeshRenderer r)
    {
        var mesh = r.Mesh!;
        var m = r.Transform.LocalToWorld;
        var cut = r.AlphaCutoff > 0f && EnsureCutout();
        if (cut)
        {
            Rlgl.DrawRenderBatchActive();
            var value = r.AlphaCutoff;
            Raylib.SetShaderValue(cutout!.Value, cutoffLocation, &value, ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(cutout!.Value);
        }
        var id = TextureId(backend, r.Texture);
        // Roads and courts tile their texture; the UI's uploads clamp.
        if (r.Texture?.Handle is Texture2D tex && Repeating.Add(tex.Id)) Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uvs;
        var idx = mesh.Indices;
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            // Triangles go out as quads with the last corner doubled: one drawing mode keeps the batch (and its
            // texture) unbroken, since raylib resets the texture whenever the mode changes.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(RlQuads);
            Rlgl.SetTexture(id);
            for (var k = 0; k < 4; k++)
            {
                var vi = idx[i + Math.Min(k, 2)];
                var color = r.Color;
                if (r.Lit && n.Length > vi) color *= DirectionalLight.LightFor(Vector3.Normalize(Vector3.TransformNormal(n[vi], m)));
                Tint(color);
                if (uv.Length > vi) Rlgl.TexCoord2f(uv[vi].X, uv[vi].Y);
                Vertex(Vector3.Transform(v[vi], m));
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        if (cut)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
        }
    }

    private static void Emit(IWorldDrawable d, Camera camera)
    {
        switch (d)
        {
            case SkeletonAnimation s: WorldGeometry.Skeleton(s, Sink); break;
            case ParticleSystem p: WorldGeometry.Particles(p, camera, Sink); break;
            case LineRenderer l: DrawRibbon(l.Texture, WorldGeometry.RibbonOf(l, camera)); break;
            case TrailRenderer t: DrawRibbon(t.Texture, WorldGeometry.RibbonOf(t, camera)); break;
        }
    }

    /// <summary>Ribbons keep a colour per edge pair here, so a trail fades smoothly.</summary>
    private static void DrawRibbon(Texture? texture, List<RibbonVertex> ribbon)
    {
        if (ribbon.Count < 2) return;
        var id = TextureId(currentBackend!, texture);
        for (var i = 1; i < ribbon.Count; i++)
        {
            var a = ribbon[i - 1];
            var b = ribbon[i];
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(RlQuads);
            Rlgl.SetTexture(id);
            Tint(a.Color); Rlgl.TexCoord2f(a.U, 0); Vertex(a.Left);
            Tint(a.Color); Rlgl.TexCoord2f(a.U, 1); Vertex(a.Right);
            Tint(b.Color); Rlgl.TexCoord2f(b.U, 1); Vertex(b.Right);
            Tint(b.Color); Rlgl.TexCoord2f(b.U, 0); Vertex(b.Left);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private static void Quad(Texture? texture, Color color, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        if (color.A <= 0f) return;
        var id = TextureId(currentBackend!, texture);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(RlQuads);
        Rlgl.SetTexture(id);
        Tint(color);
        Rlgl.TexCoord2f(uv0.X, uv0.Y); Vertex(p0);
        Rlgl.TexCoord2f(uv1.X, uv1.Y); Vertex(p1);
        Rlgl.TexCoord2f(uv2.X, uv2.Y); Vertex(p2);
        Rlgl.TexCoord2f(uv3.X, uv3.Y); Vertex(p3);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The GPU texture the UI backend made for <paramref name="texture"/> (it uploads on first use).</summary>
    private static uint TextureId(IRenderBackend backend, Texture? texture)
    {
        if (texture == null || texture.IsDisposed) return Rlgl.GetTextureIdDefault();
        if (texture.Handle is not (Texture2D or RenderTexture2D) || texture.UploadedVersion != texture.Version || !ReferenceEquals(texture.Owner, backend))
        {
            // An invisible quad makes the backend upload (or refresh) the texture without drawing anything.
            backend.DrawQuad(texture, new Rendering.Quad { Color = Color.Clear });
        }
        return texture.Handle switch
        {
            Texture2D t => t.Id,
            RenderTexture2D rt => rt.Texture.Id,
            _ => Rlgl.GetTextureIdDefault(),
        };
    }

    private static bool EnsureCutout()
    {
        if (cutout != null) return Raylib.IsShaderValid(cutout.Value);
        cutout = Raylib.LoadShaderFromMemory(null, CutoutShader);
        cutoffLocation = Raylib.GetShaderLocation(cutout.Value, "cutoff");
        return Raylib.IsShaderValid(cutout.Value);
    }
}
