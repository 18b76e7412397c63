using System.Numerics;
using Sumtopia.Engine.Particles;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Lines;

/// <summary>A ribbon left behind a moving node; each point fades out <see cref="Time"/> seconds after it was laid.</summary>
public sealed class TrailRenderer : Behaviour, World3D.IWorldDrawable
{
    private static readonly List<TrailRenderer> Live = [];
    private readonly List<(Vector3 Position, float Born)> points = [];
    private float clock;

    internal static IReadOnlyList<TrailRenderer> All => Live;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;

    /// <summary>Width from the head (0) to the tail (1), times <see cref="WidthMultiplier"/>.</summary>
    public Curve WidthCurve { get; set; } = Curve.Linear(1f, 0f);

    public float WidthMultiplier { get; set; } = 0.2f;

    /// <summary>Colour from head to tail.</summary>
    public Gradient ColorGradient { get; set; } = Gradient.FadeOut(Color.White);

    /// <summary>A new point is laid once the node has moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;

    /// <summary>While false no new points are laid; the old ones still fade.</summary>
    public bool Emitting { get; set; } = true;

    public Texture? Texture { get; set; }

    public int SortingOrder { get; set; }

    public int PositionCount => points.Count;

    public Vector3 GetPosition(int index) => points[index].Position;

    public void Clear() => points.Clear();

    /// <summary>Head first: the node's current position, then the laid points from newest to oldest.</summary>
    public void GetWorldPoints(List<Vector3> output)
    {
        output.Clear();
        if (points.Count == 0) return;
        var head = Transform.Position;
        if (Emitting && Vector3.DistanceSquared(head, points[^1].Position) > 1e-10f) output.Add(head);
        for (var i = points.Count - 1; i >= 0; i--) output.Add(points[i].Position);
    }

    /// <summary>Lays and retires points; the engine calls it after every update.</summary>
    public void Advance(float dt)
    {
        clock += dt;
        var cut = 0;
        while (cut < points.Count && clock - points[cut].Born >= Time) cut++;
        if (cut > 0) points.RemoveRange(0, cut);
        if (!Emitting) return;
        var here = Transform.Position;
        if (points.Count == 0 || Vector3.Distance(points[^1].Position, here) >= MinVertexDistance) points.Add((here, clock));
    }

    /// <summary>Draws as screen quads through <paramref name="camera"/> (the 2D camera pass).</summary>
    public void Draw(Rendering.IRenderBackend backend, Rendering.Camera camera, Rendering.Rect viewport)
    {
        World3D.WorldGeometry.Trail(this, camera, World3D.WorldDrawables.ScreenSink(backend, camera, viewport));
    }

    protected override void Awake() => World3D.WorldSystems.EnsureInstalled();

    protected override void OnEnable()
    {
        World3D.WorldDrawables.Show(Live, this);
        points.Clear();
    }

    protected override void OnDisable() => World3D.WorldDrawables.Hide(Live, this);

    protected override void OnDestroy() => World3D.WorldDrawables.Hide(Live, this);

    protected override void LateUpdate() => Advance(Sumtopia.Engine.Time.DeltaTime);
}
