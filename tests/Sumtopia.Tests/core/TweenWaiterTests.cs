/*
 * Checks that waiting on a tween ends when it completes or is killed, and hands back the same
 * tween. ViewHarness steps the game and runs the waiter.
 */
using Sumtopia.Core;
using Sumtopia.Engine.Tweens;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Core;

[Collection(HeadlessHostCollection.Name)]
public sealed class TweenWaiterTests : IDisposable
{
    private readonly ViewHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void The_waiter_takes_over_the_completion_callback_and_gives_the_tween()
    {
        var value = 0f;
        var earlier = false;
        var tween = Tween.To(() => value, v => value = v, 1f, 0.5f).OnComplete(() => earlier = true);
        var waiter = tween.GetWaiter();

        h.Game.StepSeconds(0.3f);
        Assert.False(waiter.IsCompleted);
        Assert.Same(tween, h.Run(waiter));
        Assert.Equal(1f, value);
        // GetWaiter replaced the callback set by OnComplete, so the earlier one never ran.
        Assert.False(earlier);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stopped_tween_ends_the_wait_so_no_view_stays_half_open(bool alreadyStopped)
    {
        var value = 0f;
        // Five seconds is long enough that only Kill can end this tween, whether it comes before
        // or after GetWaiter.
        var tween = Tween.To(() => value, v => value = v, 1f, 5f);
        if (alreadyStopped) tween.Kill();
        var waiter = tween.GetWaiter();
        if (!alreadyStopped) tween.Kill();

        Assert.True(waiter.IsCompleted);
        Assert.Same(tween, h.Run(waiter));
    }
}
