/*
 * Checks a counter that one side advances for each handled push while another waits for a wanted
 * total. The total runs from the counter's creation, not from the start of the wait, so pushes
 * counted earlier also satisfy it. A wait ends when the total is reached, its limit passes or its
 * token is cancelled.
 */
using Sumtopia.Online.Rooms;

namespace Sumtopia.Online.Tests.Rooms;

public sealed class PushCounterTests
{
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(0, 1)]
    [InlineData(1, 3)]
    public async Task A_wait_ends_once_the_pushes_before_the_answer_were_counted(int countedBefore, int wanted)
    {
        var counter = new PushCounter();
        for (var i = 0; i < countedBefore; i++) counter.Count();
        var wait = counter.UntilAsync(wanted, Long, CancellationToken.None);
        for (var i = countedBefore; i < wanted; i++)
        {
            // With 1 counted before and 3 wanted, the wait must still be open at totals 1 and 2
            // and end at 3. With 0/0 or 2/2 the loop is skipped and no push is needed.
            Assert.False(wait.IsCompleted);
            counter.Count();
        }
        await wait.WaitAsync(Patience);
        Assert.Equal(wanted, counter.Handled);
    }

    [Fact]
    public async Task A_wait_for_pushes_that_never_come_gives_up_after_its_limit_or_when_stopped()
    {
        var counter = new PushCounter();
        // Running out of time completes the wait normally; an exception here would fail the test.
        // Cancelling below must end it just as quietly.
        await counter.UntilAsync(1, TimeSpan.FromMilliseconds(50), CancellationToken.None).WaitAsync(Patience);

        using var stop = new CancellationTokenSource();
        var stopped = counter.UntilAsync(1, Long, stop.Token);
        Assert.False(stopped.IsCompleted);
        stop.Cancel();
        await stopped.WaitAsync(Patience);
        Assert.Equal(0, counter.Handled);
    }

    [Fact]
    public async Task Pushes_counted_on_other_threads_while_a_wait_begins_never_leave_it_hanging()
    {
        // a push counted between the waiter's check and its signal must still wake it; a lost wake-up would sit out the long limit
        for (var round = 0; round < 200; round++)
        {
            var counter = new PushCounter();
            // Three participants: two pushers and this thread, released together so that counting
            // overlaps the start of the wait.
            using var start = new Barrier(3);
            var pushers = Enumerable.Range(0, 2).Select(_ => Task.Run(() =>
            {
                start.SignalAndWait();
                for (var i = 0; i < 50; i++) counter.Count();
            })).ToArray();
            start.SignalAndWait();
            // Two pushers times 50 counts make 100. Patience is shorter than Long, so a missed
            // signal throws a timeout here before the counter's own limit could hide it.
            await counter.UntilAsync(100, Long, CancellationToken.None).WaitAsync(Patience);
            await Task.WhenAll(pushers);
        }
    }
}
