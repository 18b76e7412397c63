namespace Sumtopia.Engine.Tweens;

/// <summary>Moves a value from what the getter gives at start to an end value through a setter.</summary>
public abstract class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private T _from = default!;
    private bool _hasFrom;

    protected ValueTween(Func<T> getter, Action<T> setter, T to, float duration) : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        EndValue = to;
    }

    public T StartValue => _from;
    public T EndValue { get; private set; }

    /// <summary>Starts from <paramref name="from"/> instead of the current value (applied at once).</summary>
    public ValueTween<T> From(T from)
    {
        _from = from;
        _hasFrom = true;
        _setter(from);
        return this;
    }

    protected override void OnStart()
    {
        if (!_hasFrom) _from = _getter();
        _hasFrom = true;
    }

    protected override void Apply(float eased, int loop, float progress) => _setter(Lerp(_from, EndValue, eased));

    protected abstract T Lerp(T from, T to, float t);
}
