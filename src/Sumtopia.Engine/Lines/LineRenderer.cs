using System.Numerics;
using Sumtopia.Engine.Particles;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Lines;

/// <summary>A polyline drawn as a camera-facing ribbon (a fishing line, an aim guide).</summary>
public sealed class LineRenderer : Behaviour, World3D.IWorldDrawable
{
    private static readonly List<LineRenderer> Live = [];
    private readonly List<Vector3> positions = [];

    internal static IReadOnlyList<LineRenderer> All => Live;

    /// <summary>Points are world positions when true, else the node's local positions.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Width over the line's length; overrides start and end width when set.</summary>
    public Curve? WidthCurve { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    public int SortingOrder { get; set; }

    public int PositionCount
    {
        get => positions.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (positions.Count > value) positions.RemoveAt(positions.Count - 1);
            while (positions.Count < value) positions.Add(Vector3.Zero);
        }
    }

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    public void SetPositions(IEnumerable<Vector3> points)
    {
        positions.Clear();
        positions.AddRange(points);
    }

    /// <summary>The line's points in world space (the first repeated at the end for a loop).</summary>
    public void GetWorldPoints(List<Vector3> output)
    {
        output.Clear();
        var m = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;
        foreach (var p in positions) output.Add(UseWorldSpace ? p : Vector3.Transform(p, m));
        if (Loop && output.Count > 2) output.Add(output[0]);
    }

    public Curve EffectiveWidth => WidthCurve ?? Curve.Linear(StartWidth, EndWidth);

    public Gradient EffectiveColor => Gradient.Linear(StartColor, EndColor);

    /// <summary>Draws as screen quads through <paramref name="camera"/> (the 2D camera pass).</summary>
    public void Draw(Rendering.IRenderBackend backend, Rendering.Camera camera, Rendering.Rect viewport)
    {
        World3D.WorldGeometry.Line(this, camera, World3D.WorldDrawables.ScreenSink(backend, camera, viewport));
    }

    protected override void Awake() => World3D.WorldSystems.EnsureInstalled();

    protected override void OnEnable() => World3D.WorldDrawables.Show(Live, this);

    protected override void OnDisable() => World3D.WorldDrawables.Hide(Live, this);

    protected override void OnDestroy() => World3D.WorldDrawables.Hide(Live, this);
}
