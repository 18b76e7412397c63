/*
 * Checks waiting on a tween through GetWaiter: the harness steps the game until the waiter
 * completes, then returns the tween that was waited on.
 */
using Sumtopia.Core;
using Sumtopia.Engine.Tweens;

namespace Sumtopia.Tests.CoreFramework;

[Collection(StaticStateCollection.Name)]
public sealed class TweenWaiterTests : IDisposable
{
    private readonly ViewHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void TheWaiterTakesOverTheCompletionCallbackAndGivesTheTween()
    {
        var value = 0f;
        var earlier = false;
        var tween = Tween.To(() => value, v => value = v, 1f, 0.5f).OnComplete(() => earlier = true);
        // The waiter replaces the callback set by OnComplete above, which is why `earlier` is
        // still false after the tween ends.
        var waiter = tween.GetWaiter();

        h.Game.StepSeconds(0.3f);
        Assert.False(waiter.IsCompleted);
        Assert.Same(tween, h.Run(waiter));
        Assert.Equal(1f, value);
        Assert.False(earlier);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStoppedTweenEndsTheWaitSoNoViewStaysHalfOpen(bool alreadyStopped)
    {
        var value = 0f;
        var tween = Tween.To(() => value, v => value = v, 1f, 5f);
        // Killed before or after GetWaiter, the tween must end the wait at once, without a game
        // step.
        if (alreadyStopped) tween.Kill();
        var waiter = tween.GetWaiter();
        if (!alreadyStopped) tween.Kill();

        Assert.True(waiter.IsCompleted);
        Assert.Same(tween, h.Run(waiter));
    }
}
