namespace Sumtopia.Engine.Tweens;

/// <summary>Chainable settings that keep the tween's own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.SetEaseCore(ease);
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>-1 loops for ever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(loops, type);
        return tween;
    }

    /// <summary>With true the tween runs on unscaled time (ignores the time scale).</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween.SetUpdateCore(ignoreTimeScale);
        return tween;
    }

    /// <summary>The tween is killed with its target and found by <see cref="Tween.KillTweensOf"/>.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetObject(target);
        return tween;
    }
}
