using System.Numerics;

namespace Sumtopia.Engine.Rendering;

/// <summary>
/// Looks along its node's forward (+z, left-handed like the game's scene data). Orthographic with a half-height
/// <see cref="OrthographicSize"/> or perspective with a vertical <see cref="FieldOfView"/>; drawn into a
/// normalised viewport of the screen (0,0 bottom-left) or into <see cref="TargetTexture"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> Live = new();

    public bool Orthographic { get; set; } = true;
    public float OrthographicSize { get; set; } = 5f;
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Rect ViewportRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Lower depths draw first.</summary>
    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Only nodes whose layer bit is set here are drawn.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Live)
                if (c.Node.Tag == "MainCamera") return c;
            return Live.Count > 0 ? Live[0] : null;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => Live;

    protected override void Awake() => Presentation.EnsureInstalled();

    protected override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);

    protected override void OnDestroy() => Live.Remove(this);

    /// <summary>Pixel rectangle of the viewport on its target (y down).</summary>
    public Rect PixelRect(int targetWidth, int targetHeight)
    {
        var v = ViewportRect;
        return new Rect(v.X * targetWidth, (1f - v.Y - v.Height) * targetHeight, v.Width * targetWidth, v.Height * targetHeight);
    }

    public Rect PixelRect()
    {
        var (w, h) = TargetSize();
        return PixelRect(w, h);
    }

    private (int, int) TargetSize()
    {
        if (TargetTexture != null) return (TargetTexture.Width, TargetTexture.Height);
        var b = Presentation.CurrentBackend;
        return b != null ? (b.ScreenWidth, b.ScreenHeight) : (GameHost.Current?.ScreenWidth ?? 1280, GameHost.Current?.ScreenHeight ?? 720);
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect();
            return r.Height <= 0 ? 1f : r.Width / r.Height;
        }
    }

    /// <summary>World to camera space: x right, y up, z forward (away from the camera).</summary>
    public Matrix4x4 View => Transform.WorldToLocal;

    /// <summary>World point to target pixels (y down); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var r = PixelRect();
        var ndc = WorldToViewport(world, r.Width / MathF.Max(1e-6f, r.Height));
        return new Vector3(r.X + ndc.X * r.Width, r.Y + (1f - ndc.Y) * r.Height, ndc.Z);
    }

    /// <summary>0..1 across the viewport (0,0 bottom-left); z is the depth.</summary>
    public Vector3 WorldToViewport(Vector3 world, float aspect)
    {
        var p = Vector3.Transform(world, View);
        float x, y;
        if (Orthographic)
        {
            x = p.X / (OrthographicSize * aspect);
            y = p.Y / OrthographicSize;
        }
        else
        {
            float f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
            float z = MathF.Max(p.Z, 1e-5f);
            x = p.X * f / aspect / z;
            y = p.Y * f / z;
        }
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, p.Z);
    }

    /// <summary>Target pixels (y down) to world, <paramref name="screen"/>.Z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect();
        float aspect = r.Width / MathF.Max(1e-6f, r.Height);
        float nx = ((screen.X - r.X) / r.Width) * 2f - 1f;
        float ny = (1f - (screen.Y - r.Y) / r.Height) * 2f - 1f;
        Vector3 local;
        if (Orthographic) local = new Vector3(nx * OrthographicSize * aspect, ny * OrthographicSize, screen.Z);
        else
        {
            float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
            local = new Vector3(nx * t * aspect * screen.Z, ny * t * screen.Z, screen.Z);
        }
        return Transform.TransformPoint(local);
    }
}
