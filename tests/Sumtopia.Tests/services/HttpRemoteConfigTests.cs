/*
 * Exercises HttpRemoteConfig against scripted replies in place of a network, together with the
 * RemoteValueStore that keeps its values on disk. The path under test is fetch, then activate,
 * then read, with the fetch status checked after success, a bad body and a timeout. A temporary
 * folder per test holds the cache file.
 */
using Sumtopia.Engine;
using Sumtopia.Platform.RemoteConfig;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Services;

public sealed class HttpRemoteConfigTests : IDisposable
{
    private static readonly Uri Server = new("http://127.0.0.1:5999");
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("sumtopia-remote-http-");

    public void Dispose() => folder.Delete(true);

    /// <summary>
    /// A single non-string value, such as the bare number 60, fails the whole fetch, as do an array
    /// and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"adsShowDuaration":"60","anim_show_time":"30"}""", true)]
    [InlineData("""{"adsShowDuaration":60}""", false)]
    [InlineData("""["60"]""", false)]
    [InlineData("not json", false)]
    public async Task only_a_json_object_of_strings_is_a_successful_fetch(string body, bool success)
    {
        using var remote = new HttpRemoteConfig(Server, new RemoteValueStore(folder.FullName), SystemClock.Instance, ScriptedHttpHandler.Json(body));

        // A bad body must make the task itself fail, in addition to the status recorded in Info.
        Assert.Equal(!success, await Fails(remote.FetchAsync(TimeSpan.Zero)));

        Assert.Equal(success ? LastFetchStatus.Success : LastFetchStatus.Failure, remote.Info.LastFetchStatus);
        if (!success) Assert.Equal(FetchFailureReason.Error, remote.Info.LastFetchFailureReason);
        Assert.Equal(success, await remote.ActivateAsync());
        // Activation applies at once and is what the next run starts from.
        Assert.Equal(success ? "60" : "", remote.GetValue("adsShowDuaration").StringValue);
        // A second store opened on the same folder sees the value only if activation wrote it to
        // disk.
        Assert.Equal(success, new RemoteValueStore(folder.FullName).TryGet("adsShowDuaration", out _));
    }

    [Fact]
    public async Task a_reply_that_never_comes_in_time_ends_as_an_error_not_a_cancel()
    {
        // The scripted cancellation stands for an elapsed time limit, so callers must get a
        // TimeoutException and the reason Error.
        var slow = new ScriptedHttpHandler(_ => throw new TaskCanceledException("10 s passed"));
        using var remote = new HttpRemoteConfig(Server, new RemoteValueStore(null), SystemClock.Instance, slow);

        await Assert.ThrowsAsync<TimeoutException>(() => remote.FetchAsync(TimeSpan.Zero));

        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (remote.Info.LastFetchStatus, remote.Info.LastFetchFailureReason));
    }

    [Fact]
    public void an_unreadable_cache_file_starts_empty_with_a_warning()
    {
        File.WriteAllText(Path.Combine(folder.FullName, RemoteValueStore.FileName), "{ broken");
        var warnings = new List<string>();
        // The listener must be in place before the store is built and read, or the warning would
        // be missed.
        using (Log.Listen((level, m) => { if (level == LogLevel.Warning) warnings.Add(m); }))
            Assert.Empty(new RemoteValueStore(folder.FullName).Keys);
        Assert.Single(warnings);
    }

    /// <summary>
    /// Turns any exception into true, so one theory can cover both outcomes.
    /// </summary>
    private static async Task<bool> Fails(Task task)
    {
        try
        {
            await task;
            return false;
        }
        catch (Exception)
        {
            return true;
        }
    }
}
