using Sumtopia.Engine.Tweens;

namespace Sumtopia.Core;

public static class TweenExt
{
    /// <summary>
    /// Completes with the tween when it completes. Takes over the tween's completion callback. A tween killed
    /// before its end also completes the wait, so a view whose effect is stopped does not stay half open.
    /// </summary>
    public static Task<Tween> GetWaiter(this Tween tween)
    {
        var source = new TaskCompletionSource<Tween>();
        if (!tween.IsActive)
        {
            source.SetResult(tween);
            return source.Task;
        }
        tween.OnComplete(() => source.TrySetResult(tween));
        tween.OnKill(() => source.TrySetResult(tween));
        return source.Task;
    }
}
