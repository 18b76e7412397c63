/*
 * Tests the headless game harness itself: running a task to its end on game time, giving up on one
 * that never ends, and collecting log messages. Each test owns its game through a using, so the
 * game is gone before the next test starts.
 */
using Sumtopia.Engine.Testing;

namespace Sumtopia.Engine.Tests;

public sealed class HeadlessGameTests
{
    [Fact]
    public void A_flow_started_by_the_test_resumes_on_the_game_thread_and_runs_to_its_end()
    {
        using var game = new HeadlessGame(frameDelta: 0.1f);
        var steps = new List<string>();
        var reply = new TaskCompletionSource<int>();

        async Task<int> Flow()
        {
            var answer = await reply.Task;
            steps.Add($"reply on the game thread: {MainThread.IsMainThread}");
            await GameTask.Delay(0.5f);
            return answer;
        }

        // Flow runs up to its first await before returning, so it is already waiting when the
        // other thread sends the reply.
        var flow = Flow();
        // the reply comes from another thread, as the network's do
        var network = new Thread(() => reply.SetResult(7));
        network.Start();
        network.Join();

        Assert.Equal(7, game.Run(flow));
        Assert.Equal(["reply on the game thread: True"], steps);
    }

    [Fact]
    public void A_task_that_never_ends_fails_the_run_after_its_game_time_instead_of_hanging()
    {
        using var game = new HeadlessGame(frameDelta: 0.1f);
        var never = new TaskCompletionSource().Task;

        var error = Assert.Throws<TimeoutException>(() => game.Run(never, maxSeconds: 2f));

        Assert.Contains("2 s", error.Message);
        // At 0.1 s a frame the limit takes about 20 frames; the upper bound leaves room for two
        // more.
        Assert.InRange(Time.UnscaledTimeAsDouble, 2.0, 2.2);
    }

    [Fact]
    public void Warnings_and_errors_from_any_thread_are_collected_for_the_games_lifetime_only()
    {
        // Logged before the game exists, so it must not show up in game.Warnings.
        Log.Warning("before the game");
        using (var game = new HeadlessGame())
        {
            Log.Info("chatter");
            Log.Warning("seat 5 is out of range");
            var network = new Thread(() => Log.Error("socket closed"));
            network.Start();
            // Joining makes sure the error has been logged before the lists are checked.
            network.Join();

            Assert.Equal(["seat 5 is out of range"], game.Warnings);
            Assert.Equal(["socket closed"], game.Errors);
        }
    }
}
