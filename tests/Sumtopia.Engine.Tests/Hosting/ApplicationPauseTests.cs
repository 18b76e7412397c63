/*
 * Checks how pausing and resuming the application reaches IApplicationPauseHandler behaviours and
 * the host's event. PauseListener and the event handler write to the same list, so one comparison
 * covers order, number of calls and thread.
 */
using Sumtopia.Engine.Testing;

namespace Sumtopia.Engine.Tests.Hosting;

public sealed class ApplicationPauseTests : IDisposable
{
    private readonly HeadlessGame game = new();

    public ApplicationPauseTests() => game.EmptyScene();

    public void Dispose() => game.Dispose();

    [Fact]
    public void live_handlers_hear_each_change_once_on_the_main_thread_and_inactive_ones_do_not()
    {
        var seen = new List<string>();
        var live = new Node("live").AddComponent<PauseListener>();
        live.Seen = seen;
        var asleep = new Node("asleep").AddComponent<PauseListener>();
        asleep.Seen = seen;
        asleep.Node.SetActive(false);
        game.Host.ApplicationPauseChanged += paused => seen.Add("host:" + paused);

        game.Pause();
        // The second pause changes nothing and must stay silent. For each real change the
        // behaviours hear it before the host's event does.
        game.Pause();
        game.Resume();

        Assert.Equal(["live:True:main", "host:True", "live:False:main", "host:False"], seen);
        Assert.False(game.Host.IsApplicationPaused);
    }

    [Fact]
    public void a_pause_from_another_thread_arrives_with_the_next_frame()
    {
        var seen = new List<string>();
        new Node("live").AddComponent<PauseListener>().Seen = seen;

        var worker = new Thread(() => game.Host.SetApplicationPaused(true));
        worker.Start();
        worker.Join();
        // A call from a worker thread only leaves a request; the handlers run on the main thread
        // during the next step.
        Assert.Empty(seen);
        game.Step();

        Assert.Equal(["live:True:main"], seen);
        Assert.True(game.Host.IsApplicationPaused);
    }

    [Fact]
    public void a_background_stretch_lets_time_run_between_pause_and_resume()
    {
        var seen = new List<string>();
        new Node("live").AddComponent<PauseListener>().Seen = seen;
        game.Host.ApplicationPauseChanged += _ => seen.Add(Time.UnscaledTime.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));

        // The pause is heard at 0.0 s and the resume at 3.0 s, so unscaled time has to advance by
        // the full stretch in between.
        game.Background(3f);

        Assert.Equal(["live:True:main", "0.0", "live:False:main", "3.0"], seen);
    }

    private sealed class PauseListener : Behaviour, IApplicationPauseHandler
    {
        public List<string> Seen = [];

        /// <summary>
        /// Writes name, state and thread, for example "live:True:main".
        /// </summary>
        public void OnApplicationPause(bool paused) =>
            Seen.Add($"{Name}:{paused}:{(MainThread.IsMainThread ? "main" : "worker")}");
    }
}
