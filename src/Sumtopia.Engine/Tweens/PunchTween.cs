using System.Numerics;

namespace Sumtopia.Engine.Tweens;

/// <summary>
/// Shakes a vector away from its start value and back: <c>vibrato</c> swings over the duration, each backward swing
/// scaled by <c>elasticity</c> (0 none, 1 as far as forward), the amplitude decaying to exactly the start value.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private Vector3 _origin;

    public PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        Strength = punch;
        Vibrato = Math.Max(1, vibrato);
        Elasticity = Math.Clamp(elasticity, 0f, 1f);
        SetEaseCore(Ease.Linear);
    }

    public Vector3 Strength { get; }
    public int Vibrato { get; }
    public float Elasticity { get; }
    public Vector3 Origin => _origin;

    protected override void OnStart() => _origin = _getter();

    protected override void Apply(float eased, int loop, float progress) => _setter(_origin + Strength * Offset(eased));

    /// <summary>Fraction of the punch at time t in 0..1; 0 at both ends.</summary>
    public float Offset(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        // swings = vibrato + 1 half-waves, first one forward
        float phase = t * (Vibrato + 1);
        float s = MathF.Sin(phase * MathF.PI);
        if (s < 0) s *= Elasticity;
        return s * (1f - t);
    }
}
