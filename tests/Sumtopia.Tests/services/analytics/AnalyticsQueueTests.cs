/*
 * Pins down how the analytics queue holds events until the services are ready, and in what form
 * and order it then sends them. Every test starts its own ServiceGame, logs through the shared
 * QuillAnalytics instance and reads the result from what ServiceGame recorded: events, user
 * properties and log lines. Releasing readiness does not send the stored events by itself; they
 * leave with the next LogEvent, while a waiting screen view leaves once game time has moved on.
 * That is why several tests log, release, step and then log again.
 */
using Sumtopia.Core;
using Sumtopia.Platform.Analytics;
using Sumtopia.Services.Analytics;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Services.Analytics;

/// <summary>
/// The queue instance and Config.Store are reached through statics, so these classes share one
/// xUnit collection, whose tests do not run in parallel with each other.
/// </summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class AnalyticsQueueTests : IDisposable
{
    private readonly ServiceGame services = new ServiceGame().Start();

    /// <summary>
    /// Looked up at each use, so a test gets the instance that belongs to the game started by the
    /// field above.
    /// </summary>
    private QuillAnalytics Queue => QuillAnalytics.GetInstance();

    public void Dispose() => services.Dispose();

    [Fact]
    public void events_before_readiness_go_out_in_order_only_with_the_next_send()
    {
        Queue.LogEvent("first one");
        Queue.LogEvent("second", "score", 7);
        Queue.EarnCoin(20);
        services.ReleaseReadiness();
        services.Game.StepSeconds(2);
        // Two seconds of frames after readiness still send nothing: the three events stay queued
        // until another one is logged.
        Assert.Empty(services.Analytics.Events);
        Assert.Equal(3, Queue.QueuedCount);

        Queue.LogEvent("after");

        Assert.Equal(["firstone", "second", AnalyticsNames.EarnVirtualCurrency, "after"], services.EventNames);
        // EarnCoin was the third call, so its event sits at index 2; the int 20 arrives as the
        // long 20.
        Assert.Equal(AnalyticsParameter.Of("coin", 20L), services.Analytics.Events.ElementAt(2).Parameter("coin"));
        Assert.Equal(0, Queue.QueuedCount);
    }

    /// <summary>
    /// The limit and the cut differ by one: 40 characters pass whole, while 41 are cut to 39, not
    /// to 40.
    /// </summary>
    [Theory]
    [InlineData(39, 39)]
    [InlineData(40, 40)]
    [InlineData(41, 39)]
    public void names_are_cut_to_39_only_when_longer_than_40_after_the_blanks_go(int length, int sent)
    {
        services.ReleaseReadiness();
        var cleaned = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + i % 26)));

        // Three blanks make the raw name three characters longer than the cleaned one. The 40 row
        // is 43 raw and still goes out whole, so the length is measured after the blanks are
        // removed.
        Queue.LogEvent(cleaned[..10] + " " + cleaned[10..20] + "  " + cleaned[20..]);

        Assert.Equal(cleaned[..sent], Assert.Single(services.EventNames));
    }

    [Theory]
    [InlineData("btn_HomeLayer_Play Random", "btn_HomeLayer_PlayRandom")]
    [InlineData("  spaced  out  ", "spacedout")]
    [InlineData("   ", "")]
    [InlineData("", "")]
    public void cleaning_joins_the_words(string name, string cleaned) => Assert.Equal(cleaned, AnalyticsManager.CleanName(name));

    [Fact]
    public void a_screen_logged_before_readiness_gives_its_event_at_the_flush_and_its_view_at_the_next_second_check()
    {
        Queue.LogCurrentScreen("Home Layer", "Home Layer");
        services.ReleaseReadiness();
        Assert.Empty(services.Analytics.Events);

        // Slightly more than a second, so that the one-second check surely falls inside the step.
        services.Game.StepSeconds(1.05f);
        Assert.Equal([AnalyticsNames.ScreenView], services.EventNames);
        // The screen view keeps the blank in its parameter value; only the event name is cleaned
        // to HomeLayer.
        Assert.Equal(AnalyticsParameter.Of(AnalyticsNames.ScreenName, "Home Layer"), services.Analytics.Events.Single().Parameter(AnalyticsNames.ScreenName));

        Queue.LogEvent("next");
        Assert.Equal([AnalyticsNames.ScreenView, "HomeLayer", "next"], services.EventNames);
    }

    [Fact]
    public void parameters_keep_their_kind_and_ints_go_out_as_longs()
    {
        services.ReleaseReadiness();
        Queue.LogEvent("typed", [new AnalyticsParam("t", "x"), new AnalyticsParam("d", 1.5), new AnalyticsParam("l", 5_000_000_000L), new AnalyticsParam("i", 3)]);
        // Built from an int and then given a text: Type must read 0 and the parameter must go out
        // as text, without the earlier 1.
        var changed = new AnalyticsParam("c", 1) { StringValue = "now text" };
        Queue.LogEvent("changed", [changed]);

        var events = services.Analytics.Events.ToArray();
        Assert.Equal(
            [AnalyticsParameter.Of("t", "x"), AnalyticsParameter.Of("d", 1.5), AnalyticsParameter.Of("l", 5_000_000_000L), AnalyticsParameter.Of("i", 3L)],
            events[0].Parameters);
        Assert.Equal(0, changed.Type);
        Assert.Equal([AnalyticsParameter.Of("c", "now text")], events[1].Parameters);
    }

    [Fact]
    public void sixty_first_use_calls_count_up_to_fifty_and_stay_there()
    {
        services.ReleaseReadiness();
        for (var i = 0; i < 60; i++) Queue.LogFirstUsedGamePlayOrMiniGameOrItem();

        // Calls 1 to 50 give first_used_at1 to first_used_at50, and the last ten repeat
        // first_used_at50. The counter in the store stops at 50 as well.
        var expected = Enumerable.Range(1, 50).Concat(Enumerable.Repeat(50, 10)).Select(n => "first_used_at" + n);
        Assert.Equal(expected, services.EventNames);
        Assert.Equal(50, Config.Store.GetInt(QuillAnalytics.FIRST_USED_KEY, 0));
    }

    [Fact]
    public void a_throwing_enable_step_is_logged_and_leaves_the_queue_not_ready()
    {
        // The failure is armed before readiness is released, because the release is what runs the
        // enable step.
        services.Analytics.FailNextEnable = new InvalidOperationException("collection refused");
        Queue.LogEvent("waiting");

        services.ReleaseReadiness();
        Queue.LogEvent("still waiting");

        Assert.False(Queue.IsServiceReadyToUse);
        Assert.Contains(services.Lines, l => l.StartsWith("Exception happened intilizing : ", StringComparison.Ordinal) && l.Contains("collection refused"));
        Assert.Equal(2, Queue.QueuedCount);
        // The other initialisations still ran.
        Assert.Equal(1, services.RemoteConfig.FetchCalls);
    }

    [Fact]
    public void a_queue_that_never_becomes_ready_holds_a_thousand_events_and_warns_once()
    {
        // Five events more than the cap: the count must stop at the cap, and the overflow must
        // give one warning, not five.
        for (var i = 0; i < AnalyticsManager.MaxQueuedEvents + 5; i++) Queue.LogEvent("e" + i);

        Assert.Equal(AnalyticsManager.MaxQueuedEvents, Queue.QueuedCount);
        Assert.Single(services.Lines, l => l.StartsWith("analytics queue holds", StringComparison.Ordinal));
    }

    [Fact]
    public void user_properties_wait_for_readiness_and_nothing_personal_reaches_the_records()
    {
        Queue.SetUserProperty("age", 8);
        Queue.SetUserId("player-42");
        services.ReleaseReadiness();
        services.Game.StepSeconds(1.05f);
        Queue.LogEvent("done");

        // The int 8 is stored as the text "8", so the check below looks for that text among the
        // event parameters.
        Assert.Equal("8", services.Analytics.UserProperties["age"]);
        Assert.Equal("player-42", services.Analytics.UserId);
        Assert.DoesNotContain(services.Analytics.Events, e => e.Parameters.Any(p => p.Text is "player-42" or "8"));
        Assert.NotEqual("", Queue.deviceID);
    }
}
