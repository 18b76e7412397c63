using System.Numerics;
using Sumtopia.Engine.World3D;

namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>A skeleton in the world: animated every frame on scaled time and drawn in its node's x-y plane.</summary>
public sealed class SkeletonAnimation : Behaviour, IWorldBounds, IWorldDrawable
{
    private static readonly List<SkeletonAnimation> Live = [];
    private readonly List<SkeletonQuad> quads = [];
    private SkeletonData? data;

    internal static IReadOnlyList<SkeletonAnimation> All => Live;

    public SkeletonData? SkeletonData
    {
        get => data;
        set
        {
            data = value;
            Skeleton = value == null ? null : new Skeleton(value);
            AnimationState = value == null ? null : new SkeletonAnimationState(value);
            quadsDirty = true;
        }
    }

    public Skeleton? Skeleton { get; private set; }

    public SkeletonAnimationState? AnimationState { get; private set; }

    /// <summary>Multiplies the state's time scale.</summary>
    public float TimeScale { get; set; } = 1f;

    public int SortingOrder { get; set; }

    private bool quadsDirty = true;

    /// <summary>Sets the data, an optional skin and an animation on track 0.</summary>
    public void Initialize(SkeletonData skeletonData, string? animation = null, bool loop = true, string? skin = null)
    {
        SkeletonData = skeletonData;
        SkeletonPosing.Begin(Skeleton!, AnimationState!, animation, loop, skin);
    }

    /// <summary>Animates by <paramref name="dt"/> seconds and poses the skeleton (the engine calls it every frame).</summary>
    public void Advance(float dt)
    {
        if (SkeletonPosing.Advance(Skeleton, AnimationState, dt * TimeScale)) quadsDirty = true;
    }

    /// <summary>This frame's pictures in skeleton space (the node's local x-y plane).</summary>
    public IReadOnlyList<SkeletonQuad> Quads
    {
        get
        {
            if (quadsDirty && Skeleton != null)
            {
                Skeleton.BuildQuads(quads);
                quadsDirty = false;
            }
            return quads;
        }
    }

    public bool TryGetWorldBounds(out Vector3 min, out Vector3 max)
    {
        min = max = default;
        var q = Quads;
        if (q.Count == 0) return false;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var quad in q)
        {
            lo = Vector2.Min(lo, Vector2.Min(Vector2.Min(quad.P0, quad.P1), Vector2.Min(quad.P2, quad.P3)));
            hi = Vector2.Max(hi, Vector2.Max(Vector2.Max(quad.P0, quad.P1), Vector2.Max(quad.P2, quad.P3)));
        }
        (min, max) = WorldBounds.Transform(new Vector3(lo, 0), new Vector3(hi, 0), Transform.LocalToWorld);
        return true;
    }

    /// <summary>Draws as screen quads through <paramref name="camera"/> (the 2D camera pass).</summary>
    public void Draw(Rendering.IRenderBackend backend, Rendering.Camera camera, Rendering.Rect viewport)
    {
        WorldGeometry.Skeleton(this, World3D.WorldDrawables.ScreenSink(backend, camera, viewport));
    }

    protected override void Awake() => WorldSystems.EnsureInstalled();

    protected override void OnEnable() => World3D.WorldDrawables.Show(Live, this);

    protected override void OnDisable() => World3D.WorldDrawables.Hide(Live, this);

    protected override void OnDestroy() => World3D.WorldDrawables.Hide(Live, this);

    protected override void Update() => Advance(Time.DeltaTime);
}
