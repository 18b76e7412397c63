/*
 * Replays one recorded camera pass through rlgl. Begin sets viewport, projection and view; Mesh
 * draws the opaque meshes; SkyBehind fills what they left open; Blended stops depth writes for the
 * blended meshes and quads that follow; End puts the 2D state back. SkyBehind turns depth writes
 * on again, so it belongs before Blended. Rlgl queues vertices and draws them later with the state
 * of that moment, which is why the queue is flushed before matrices, depth state or shaders
 * change. The two shaders are loaded on first use and kept in static fields.
 */
using System.Numerics;
using Raylib_cs;
using Sumtopia.Engine.Rendering;
using Color = Sumtopia.Engine.Rendering.Color;

namespace Sumtopia.Engine.World3D;

/// <summary>
/// Sends the recorded 3D passes to raylib: the camera's projection, meshes lit per vertex with depth and alpha
/// cut-out, then the blended world quads. The scene's left-handed data is mirrored into raylib's space here
/// and nowhere else.
/// </summary>
internal static unsafe class WorldReplay
{
    private const int RlQuads = 0x0007;

    /// <summary>
    /// A discarded fragment writes neither colour nor depth, so things behind the holes of a
    /// cut-out texture stay visible.
    /// </summary>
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

    // Untextured meshes need no texture read per pixel.
    private const string FlatShader = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * colDiffuse;
        }
        """;

    /// <summary>
    /// Texture ids already switched to repeat; Add returns false for a known id, so the wrap mode
    /// is set once per id.
    /// </summary>
    private static readonly HashSet<uint> Repeating = [];
    private static Shader? flat;
    private static Shader? cutout;
    private static int cutoffLocation;

    /// <summary>
    /// The command's general fields carry the camera here: Uv0 is the viewport corner, Uv1 its
    /// size, Uv2 the near and far planes, P0 to P2 position, forward and up, and Value the view
    /// size.
    /// </summary>
    public static void Begin(in DrawCommand pass, int targetHeight)
    {
        float x = pass.Uv0.X, y = pass.Uv0.Y, w = pass.Uv1.X, h = pass.Uv1.Y;
        float near = pass.Uv2.X, far = pass.Uv2.Y;
        var aspect = w / h;
        Rlgl.DrawRenderBatchActive();
        // OpenGL counts y from the bottom while the pass counts from the top: y = 100 and height
        // 200 in a 720 pixel target start at 420.
        Rlgl.Viewport((int)x, targetHeight - (int)y - (int)h, (int)w, (int)h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the 2D projection; End pops it, so each Begin needs its End.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var size = pass.Value;
        // For an orthographic pass the size is half the view height: size 5 at aspect 2 shows x
        // from -10 to 10 and y from -5 to 5. Otherwise it is the vertical field of view in
        // degrees.
        var projection = pass.Flags == 1
            ? Raymath.MatrixOrtho(-size * aspect, size * aspect, -size, size, near, far)
            : Raymath.MatrixPerspective(size * MathF.PI / 180f, aspect, near, far);
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Vector3 position = pass.P0, forward = pass.P1, up = pass.P2;
        // The view must be mirrored the same way as the points in Vertex, or camera and geometry
        // would no longer agree.
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(LeftHanded.ToRender(position), LeftHanded.ToRender(position + forward), LeftHanded.ToRender(up)));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Mirroring one axis reverses triangle winding; with culling off, faces show from either
        // side regardless.
        Rlgl.DisableBackfaceCulling();
    }

    public static void Blended()
    {
        Blending.Set(true);
        // Queued opaque vertices must go out while depth writes are still on. Later geometry is
        // still tested against their depth but no longer hides what is drawn after it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
    }

    public static void End(int targetWidth, int targetHeight)
    {
        Blending.Set(true);
        // Whatever is still queued needs the 3D matrices and depth test, so it is drawn before
        // they are taken down.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    /// <summary>
    /// The sky gradient across the pass's viewport, at the far end of the depth range after the opaque meshes, so
    /// the rasteriser shades only the part of it nothing stands in front of.
    /// </summary>
    public static void SkyBehind(in DrawCommand sky)
    {
        // With identity matrices the corners are clip coordinates, so -1..1 fills the viewport,
        // and this depth lies just inside the far limit of 1, where nearer meshes win the depth
        // test.
        const float farthest = 0.9999f;
        Rlgl.DrawRenderBatchActive();
        Blending.Set(!(sky.C0.A8 == 255 && sky.C1.A8 == 255));
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(RlQuads);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Tint(sky.C0); Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, 1, farthest);
        Tint(sky.C1); Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, -1, farthest);
        Tint(sky.C1); Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, -1, farthest);
        Tint(sky.C0); Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, 1, farthest);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The sky has to be drawn before the saved camera matrices return, or its corners would be
        // projected as scene points.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    /// <summary>
    /// Flips z from the scene's left-handed space to the right-handed one: (0, 0, 5) becomes (0, 0,
    /// -5).
    /// </summary>
    private static void Vertex(Vector3 scenePoint) => Rlgl.Vertex3f(scenePoint.X, scenePoint.Y, -scenePoint.Z);

    private static void Tint(Color c) => Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);

    /// <param name="opaque">True for a mesh of the opaque part of the pass whose texture and tint have no transparency.</param>
    public static void Mesh(in DrawCommand command, Mesh mesh, in Matrix4x4 m, Rendering.Texture? texture, uint id, bool opaque)
    {
        // A cutoff of 0, or a shader that is not valid, draws the mesh without discarding
        // anything.
        var cut = command.Value > 0f && EnsureCutout();
        // Blending goes off only for an opaque mesh without cut-out whose tint has full alpha.
        Blending.Set(!(opaque && !cut && command.C0.A8 == 255));
        var plain = !cut && texture == null && EnsureFlat();
        if (plain)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginShaderMode(flat!.Value);
        }
        if (cut)
        {
            Rlgl.DrawRenderBatchActive();
            var value = command.Value;
            Raylib.SetShaderValue(cutout!.Value, cutoffLocation, &value, ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(cutout!.Value);
        }
        // Roads and courts tile their texture; the UI's uploads clamp.
        if (texture?.Handle is Texture2D tex && Repeating.Add(tex.Id)) Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        var lit = command.Flags == 1;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uvs;
        var idx = mesh.Indices;
        // One or two leftover indices are ignored: 7 indices draw 2 triangles.
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            // Triangles go out as quads with the last corner doubled: one drawing mode keeps the batch (and its
            // texture) unbroken, since raylib resets the texture whenever the mode changes.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(RlQuads);
            Rlgl.SetTexture(id);
            for (var k = 0; k < 4; k++)
            {
                // k = 0, 1, 2, 3 picks corners 0, 1, 2, 2.
                var vi = idx[i + Math.Min(k, 2)];
                var color = command.C0;
                // Light is computed here per vertex, from the normal turned into world space and
                // normalised again because the matrix may scale. A vertex without a normal keeps
                // the plain tint.
                if (lit && n.Length > vi) color *= DirectionalLight.LightFor(Vector3.Normalize(Vector3.TransformNormal(n[vi], m)));
                Tint(color);
                if (uv.Length > vi) Rlgl.TexCoord2f(uv[vi].X, uv[vi].Y);
                Vertex(Vector3.Transform(v[vi], m));
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        if (cut || plain)
        {
            // The queued triangles must be drawn while the mesh's shader is still active.
            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
        }
    }

    private static bool EnsureFlat()
    {
        flat ??= Raylib.LoadShaderFromMemory(null, FlatShader);
        return Raylib.IsShaderValid(flat.Value);
    }

    public static void Quad(in DrawCommand q, uint id)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(RlQuads);
        Rlgl.SetTexture(id);
        // C0 colours the first edge and C1 the second, so a ribbon segment fades from its start to
        // its end.
        Tint(q.C0); Rlgl.TexCoord2f(q.Uv0.X, q.Uv0.Y); Vertex(q.P0);
        Tint(q.C0); Rlgl.TexCoord2f(q.Uv1.X, q.Uv1.Y); Vertex(q.P1);
        Tint(q.C1); Rlgl.TexCoord2f(q.Uv2.X, q.Uv2.Y); Vertex(q.P2);
        Tint(q.C1); Rlgl.TexCoord2f(q.Uv3.X, q.Uv3.Y); Vertex(q.P3);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static bool EnsureCutout()
    {
        // Loading is tried once; a result that is not valid is kept, and later calls return false
        // without compiling again.
        if (cutout != null) return Raylib.IsShaderValid(cutout.Value);
        cutout = Raylib.LoadShaderFromMemory(null, CutoutShader);
        cutoffLocation = Raylib.GetShaderLocation(cutout.Value, "cutoff");
        return Raylib.IsShaderValid(cutout.Value);
    }
}
