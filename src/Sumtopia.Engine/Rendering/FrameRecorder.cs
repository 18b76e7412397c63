using System.Numerics;
using Sumtopia.Engine.World3D;

namespace Sumtopia.Engine.Rendering;

/// <summary>
/// Records a backend's frame as commands and decides whether it reaches the device: a frame that would draw the
/// same picture as the last presented one is dropped, so a still screen costs no drawing at all. Keeps the
/// target and scissor stacks, so every backend nests them the same way. Nothing is allocated in a steady frame.
/// </summary>
public sealed class FrameRecorder
{
    private readonly List<(RenderTexture? Target, int ScissorBase)> _targets = new();
    private readonly List<Rect> _scissors = new();
    private DrawRecording _current = new();
    private DrawRecording _presented = new();
    private int _scissorBase;
    private bool _invalid = true;
    private int _screenWidth, _screenHeight;

    /// <summary>The frame being recorded.</summary>
    public DrawRecording Current => _current;

    /// <summary>The last frame that reached the device.</summary>
    public DrawRecording Presented => _presented;

    /// <summary>
    /// Where the last presented frame differs from the one before it (whole pixels), or null when it must be
    /// drawn whole: the first frame, one after <see cref="Invalidate"/>, or one that changed in shape.
    /// </summary>
    public Rect? Damage { get; private set; }

    /// <summary>How many leading commands the last presented frame shares with the one presented before it.</summary>
    public int CommonPrefix { get; private set; }

    /// <summary>Frames that reached the device since start.</summary>
    public int PresentedCount { get; private set; }

    /// <summary>The render texture drawn into, or null for the frame.</summary>
    public RenderTexture? Target => _targets.Count > 0 ? _targets[^1].Target : null;

    /// <summary>The scissor in force, or null for none.</summary>
    public Rect? Scissor => _scissors.Count > _scissorBase ? _scissors[^1] : null;

    /// <summary>Makes the next frame reach the device even if it draws the same (resize, expose, screenshot).</summary>
    public void Invalidate() => _invalid = true;

    public void Begin(int screenWidth, int screenHeight)
    {
        (_screenWidth, _screenHeight) = (screenWidth, screenHeight);
        _current.Clear();
        _targets.Clear();
        _scissors.Clear();
        _scissorBase = 0;
    }

    /// <summary>Ends the frame; true when it differs from the last presented one, which it then becomes.</summary>
    public bool End()
    {
        bool present = _invalid || !_current.SameAs(_presented);
        if (!present)
        {
            _current.Clear();
            return false;
        }
        Damage = _invalid ? null : DamageFinder.Find(_presented, _current, _screenWidth, _screenHeight);
        CommonPrefix = DamageFinder.CommonPrefix(_presented, _current);
        (_presented, _current) = (_current, _presented);
        _current.Clear();
        _invalid = false;
        PresentedCount++;
        return true;
    }

    public void BeginTarget(RenderTexture? target)
    {
        _targets.Add((target, _scissorBase));
        _scissorBase = _scissors.Count;
        EmitTarget(target);
    }

    public void EndTarget()
    {
        if (_targets.Count == 0) return;
        _scissors.RemoveRange(_scissorBase, _scissors.Count - _scissorBase);
        _scissorBase = _targets[^1].ScissorBase;
        _targets.RemoveAt(_targets.Count - 1);
        EmitTarget(Target);
        if (Scissor is { } r) EmitScissor(r);
    }

    public void PushScissor(Rect rect)
    {
        var r = Scissor is { } top ? top.Intersect(rect) : rect;
        _scissors.Add(r);
        EmitScissor(r);
    }

    public void PopScissor()
    {
        if (_scissors.Count <= _scissorBase) return;
        _scissors.RemoveAt(_scissors.Count - 1);
        if (Scissor is { } r) EmitScissor(r);
        else _current.Add(new DrawCommand { Op = DrawOp.NoScissor });
    }

    public void Clear(Color color, Rect viewport) =>
        _current.Add(new DrawCommand { Op = DrawOp.Clear, C0 = color, P0 = new Vector3(viewport.X, viewport.Y, 0), P1 = new Vector3(viewport.Width, viewport.Height, 0) });

    public void Quad(Texture? texture, in Quad q)
    {
        _current.Add(new DrawCommand
        {
            Op = DrawOp.Quad,
            P0 = new Vector3(q.P0, 0), P1 = new Vector3(q.P1, 0), P2 = new Vector3(q.P2, 0), P3 = new Vector3(q.P3, 0),
            Uv0 = q.Uv0, Uv1 = q.Uv1, Uv2 = q.Uv2, Uv3 = q.Uv3,
            C0 = q.Color,
        }, texture);
    }

    public void Sky(Rect viewport, Color top, Color horizon) =>
        _current.Add(new DrawCommand { Op = DrawOp.Sky, P0 = new Vector3(viewport.X, viewport.Y, 0), P1 = new Vector3(viewport.Width, viewport.Height, 0), C0 = top, C1 = horizon });

    /// <summary>Starts a 3D pass seen from <paramref name="camera"/> into <paramref name="viewport"/>, with the lights it shades by.</summary>
    public void BeginWorld(Camera camera, Rect viewport)
    {
        var rotation = camera.Transform.Rotation;
        _current.Add(new DrawCommand
        {
            Op = DrawOp.BeginWorld,
            Flags = camera.Orthographic ? 1 : 0,
            Value = camera.Orthographic ? camera.OrthographicSize : camera.FieldOfView,
            P0 = camera.Transform.Position,
            P1 = Vector3.Transform(Vector3.UnitZ, rotation),
            P2 = Vector3.Transform(Vector3.UnitY, rotation),
            Uv0 = viewport.Min, Uv1 = viewport.Size, Uv2 = new Vector2(camera.NearClip, camera.FarClip),
        });
        _current.Add(new DrawCommand { Op = DrawOp.Light, Index = -1, C0 = RenderSettings.AmbientLight });
        var lights = DirectionalLight.All;
        for (int i = 0; i < lights.Count; i++)
            _current.Add(new DrawCommand { Op = DrawOp.Light, Index = i, C0 = lights[i].Color, Value = lights[i].Intensity, P0 = lights[i].Direction });
    }

    public void Mesh(Mesh mesh, in Matrix4x4 world, Texture? texture, Color color, float alphaCutoff, bool lit)
    {
        // The texture is what changes between frames; the mesh's arrays are fixed once made.
        _current.Add(new DrawCommand
        {
            Op = DrawOp.Mesh,
            Index = _current.AddMatrix(world),
            Flags = lit ? 1 : 0,
            Value = alphaCutoff,
            C0 = color,
        }, texture, mesh);
    }

    public void Blended() => _current.Add(new DrawCommand { Op = DrawOp.Blended });

    /// <summary>A quad in world space; corners 0 and 1 take <paramref name="first"/>, 2 and 3 <paramref name="last"/>.</summary>
    public void WorldQuad(Texture? texture, Color first, Color last, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        _current.Add(new DrawCommand
        {
            Op = DrawOp.WorldQuad,
            P0 = p0, P1 = p1, P2 = p2, P3 = p3,
            Uv0 = uv0, Uv1 = uv1, Uv2 = uv2, Uv3 = uv3,
            C0 = first, C1 = last,
        }, texture);
    }

    public void EndWorld() => _current.Add(new DrawCommand { Op = DrawOp.EndWorld });

    private void EmitTarget(RenderTexture? target) => _current.Add(new DrawCommand { Op = DrawOp.Target }, target);

    private void EmitScissor(Rect r) =>
        _current.Add(new DrawCommand { Op = DrawOp.Scissor, P0 = new Vector3(r.X, r.Y, 0), P1 = new Vector3(r.Width, r.Height, 0) });
}
