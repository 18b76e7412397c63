/*
 * Runs Utils.CheckInternetConnection against scripted pings on a headless game's clock. Check
 * swaps in a ping that answers at a chosen game time, steps the game until the task ends, and
 * returns the result with the game seconds used. The tests then inspect the pings that were
 * collected on the way.
 */
using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core;
using Sumtopia.Core.Services;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Core;

/// <summary>
/// Time and Utils are used statically, and xUnit does not run classes of one collection in
/// parallel.
/// </summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class CheckInternetConnectionTests : IDisposable
{
    // frames of an eighth of a second land exactly on every half-second check
    private readonly HeadlessGame game = new(frameDelta: 0.125f);
    private readonly UtilsState utils = new();
    private readonly List<ScriptedPing> pings = [];

    public CheckInternetConnectionTests() => game.Host.InstallServices(s => s.AddSingleton(utils));

    public void Dispose() => game.Dispose();

    private sealed class ScriptedPing(string address, double? answersAt) : IPing
    {
        public string Address { get; } = address;
        public bool Disposed { get; private set; }
        /// <summary>
        /// The small tolerance keeps rounding in the summed frame times from delaying an answer by
        /// a whole check.
        /// </summary>
        public bool IsDone => !Disposed && answersAt is { } at && Time.GameTimeAsDouble >= at - 1e-9;
        public void Dispose() => Disposed = true;
    }

    private (bool Result, double At) Check(double? answersAt)
    {
        utils.StartPing = address =>
        {
            var ping = new ScriptedPing(address, answersAt);
            pings.Add(ping);
            return ping;
        };
        var start = Time.GameTimeAsDouble;
        // started on the game's main thread context (the headless game installs it), so it resumes there after each wait
        var check = Utils.CheckInternetConnection();
        Assert.True(game.StepUntil(() => check.IsCompleted, 20f), "the check never ended");
        // The task has completed here, so Result cannot block the thread that has to step it.
        return (check.Result, Time.GameTimeAsDouble - start);
    }

    /// <summary>
    /// An answer at 1.2 is seen at the 1.5 check; one at 5.2 comes after the last accepted look at
    /// 5.0, so the check fails at 5.5.
    /// </summary>
    [Theory]
    [InlineData(0.0, true, 0.0)]
    [InlineData(1.2, true, 1.5)]
    [InlineData(5.0, true, 5.0)]
    [InlineData(5.2, false, 5.5)]
    [InlineData(null, false, 5.5)]
    public void Answers_are_seen_on_the_half_second_checks_until_five_seconds(double? answersAt, bool expected, double endsAt)
    {
        var (result, at) = Check(answersAt);

        Assert.Equal(expected, result);
        Assert.Equal(endsAt, at, 3);
        var ping = Assert.Single(pings);
        Assert.True(ping.Disposed, "the ping outlived the check");
    }

    [Fact]
    public void The_ping_goes_to_the_servers_health_address()
    {
        Check(0);
        Assert.Equal("http://127.0.0.1:5080/health", pings[0].Address);
    }

    [Fact]
    public void The_waits_run_on_game_time()
    {
        Time.TimeScale = 0.5f;
        try
        {
            var (result, at) = Check(null);
            Assert.False(result);
            Assert.Equal(5.5, at, 3);
            // At half speed 5.5 game seconds take 11 unscaled ones. No start value is subtracted,
            // so this counts on the unscaled clock starting near zero.
            Assert.Equal(11.0, Time.UnscaledTimeAsDouble, 1);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }
}
