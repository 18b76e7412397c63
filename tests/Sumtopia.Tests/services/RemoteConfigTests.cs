/*
 * Tests QuillRemoteConfig through a running service game whose remote service is scripted. Fetch
 * sets the outcome and values, releases the readiness answer, lets the held work finish and steps
 * one frame; the tests then read the typed getters, log lines, callbacks and the IsFetched flag. A
 * recurring rule is that getters give the caller's default until a fetch of the current run has
 * succeeded.
 */
using System.Net;
using Sumtopia.Engine;
using Sumtopia.Platform.RemoteConfig;
using Sumtopia.Services;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Services;

[Collection(HeadlessHostCollection.Name)]
public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// Started but with the readiness answer still held, so a test can subscribe to callbacks
    /// before any fetch begins.
    /// </summary>
    private readonly ServiceGame services = new ServiceGame().Start();

    private static QuillRemoteConfig Remote => QuillRemoteConfig.GetInstance()!;

    public void Dispose() => services.Dispose();

    /// <summary>
    /// The order matters: outcome and values must be set before readiness is released, because
    /// readiness triggers the fetch. Releasing the worker ends the fetch, and the step gives the
    /// game a frame to handle the result.
    /// </summary>
    private void Fetch(ScriptedFetch outcome, params (string Key, string Value)[] values)
    {
        services.RemoteConfig.Outcome = outcome;
        foreach (var (key, value) in values) services.RemoteConfig.Values[key] = value;
        services.ReleaseReadiness();
        services.RemoteConfig.Worker.ReleaseAll();
        services.Game.Step();
    }

    /// <summary>
    /// Surrounding blanks and a sign are accepted. Fractions, words, empty text and 99999999999,
    /// which exceeds the int range, give the default of 40.
    /// </summary>
    [Theory]
    [InlineData("60", 60)]
    [InlineData(" 61 ", 61)]
    [InlineData("+62", 62)]
    [InlineData("-5", -5)]
    [InlineData("60.5", 40)]
    [InlineData("sixty", 40)]
    [InlineData("", 40)]
    [InlineData("99999999999", 40)]
    public void an_int_value_parses_as_a_decimal_integer_or_gives_the_default(string text, int expected)
    {
        Fetch(ScriptedFetch.Success, ("adsShowDuaration", text));
        Assert.Equal(expected, Remote.GetIntConfig("adsShowDuaration", 40));
    }

    [Fact]
    public void typed_getters_read_held_keys_and_default_for_keys_the_service_lacks()
    {
        Fetch(ScriptedFetch.Success, ("cross_promotion", ""), ("ratio", "0.25"), ("flag", "true"));

        // A key held with an empty value returns that empty text; the fallback is for a key that
        // is missing, as with "absent" below.
        Assert.Equal("", Remote.GetStringConfig("cross_promotion", "fallback"));
        Assert.Equal(0.25f, Remote.GetFloatConfig("ratio", 1f));
        Assert.True(Remote.GetBoolConfig("flag", false));
        Assert.Equal(30, Remote.GetIntConfig("anim_show_time", 30));
        Assert.Equal("fallback", Remote.GetStringConfig("absent", "fallback"));
        Assert.Contains("Is fetch: True", services.Lines);
    }

    [Fact]
    public void values_held_from_an_earlier_run_stay_hidden_until_a_fetch_of_this_run_succeeded()
    {
        var folder = Directory.CreateTempSubdirectory("sumtopia-remote-");
        try
        {
            var earlier = new RemoteValueStore(folder.FullName);
            // Fetched values count as held only once Activate has run, so the earlier run must do
            // both.
            earlier.SetFetched(new Dictionary<string, string> { ["adsShowDuaration"] = "75" });
            Assert.True(earlier.Activate());

            using var run = new ServiceGame(remoteValues: new RemoteValueStore(folder.FullName)).Start();
            var remote = QuillRemoteConfig.GetInstance()!;
            // First proves that the old value was loaded, so the default on the next line comes
            // from hiding it and not from its absence.
            Assert.Contains("adsShowDuaration", run.RemoteConfig.Keys);
            Assert.Equal(40, remote.GetIntConfig("adsShowDuaration", 40));

            // A failed fetch must not uncover the old value of 75 either.
            run.RemoteConfig.Outcome = ScriptedFetch.Faulted;
            run.ReleaseReadiness();
            run.RemoteConfig.Worker.ReleaseAll();
            run.Game.Step();
            Assert.Equal(40, remote.GetIntConfig("adsShowDuaration", 40));
        }
        finally
        {
            // The run is declared inside the try block, so it is disposed before its folder is
            // deleted.
            folder.Delete(true);
        }
    }

    /// <summary>
    /// Each row gives the outcome, the task line, the status line or null to skip that check, the
    /// expected IsFetched, and the success and failure callback counts. Error ends its task
    /// normally yet reports a failed status, so the task line alone does not mean success. Pending
    /// calls neither callback.
    /// </summary>
    public static TheoryData<ScriptedFetch, string, string?, bool, int, int> StatusPaths => new()
    {
        { ScriptedFetch.Success, "Fetch completed successfully!", "Remote data loaded and ready (last fetch time 01/02/2026 03:04:05).", true, 1, 0 },
        { ScriptedFetch.Canceled, "Fetch canceled.", null, false, 0, 1 },
        { ScriptedFetch.Faulted, "Fetch encountered an error.", "Fetch failed for unknown reason", false, 0, 1 },
        { ScriptedFetch.Error, "Fetch completed successfully!", "Fetch failed for unknown reason", false, 0, 1 },
        { ScriptedFetch.Throttled, "Fetch encountered an error.", "Fetch throttled until 01/02/2026 04:00:00", false, 0, 1 },
        { ScriptedFetch.Pending, "Fetch completed successfully!", "Latest Fetch call still pending.", false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(StatusPaths))]
    public void every_fetch_end_logs_its_lines_and_calls_its_callback(ScriptedFetch outcome, string taskLine, string? statusLine, bool fetched, int successes, int failures)
    {
        var succeeded = 0;
        var failed = 0;
        Remote.OnFetchSuccessful += () => succeeded++;
        Remote.OnFetchFailed += () => failed++;

        Fetch(outcome, ("recordConfig", "on"), ("adsShowDuaration", "60"));

        Assert.Contains("Fetching data...", services.Lines);
        Assert.Contains(taskLine, services.Lines);
        if (statusLine != null) Assert.Contains(statusLine, services.Lines);
        // The last such line is taken because the setting may be logged more than once; without a
        // successful fetch its value stays empty.
        Assert.Equal(fetched ? "EnableGifRecord: on" : "EnableGifRecord: ", services.Lines.Last(l => l.StartsWith("EnableGifRecord", StringComparison.Ordinal)));
        Assert.Equal(fetched, QuillRemoteConfig.IsFetched);
        Assert.Equal((successes, failures), (succeeded, failed));
        Assert.Equal(fetched ? 60 : 40, Remote.GetIntConfig("adsShowDuaration", 40));
        // A zero cache expiration means the service is asked for fresh values instead of recent
        // cached ones.
        Assert.Equal(TimeSpan.Zero, services.RemoteConfig.LastCacheExpiration);
    }

    [Fact]
    public void is_fetched_is_set_before_the_success_callback_runs_on_the_main_thread()
    {
        // Starts as null, so the later comparison with true also fails if the callback never ran.
        bool? seen = null;
        var onMain = false;
        Remote.OnFetchSuccessful += () => (seen, onMain) = (QuillRemoteConfig.IsFetched, MainThread.IsMainThread);

        Fetch(ScriptedFetch.Success);

        Assert.Equal(true, seen);
        Assert.True(onMain);
    }
}
