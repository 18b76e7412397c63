/*
 * Covers how the service runtime builds its shared object and how the readiness check releases the
 * services that depend on it. ServiceGame holds the scripted readiness answer until
 * ReleaseReadiness, so tests can look at the state before and after it. Success leads to
 * initialisation, a remote fetch and usable analytics; final failure leaves events queued and
 * getters on their defaults. Static accessors such as GetInstance and IsInitialized follow the
 * game that ran last, which matters when two games live in one process.
 */
using Sumtopia.Engine;
using Sumtopia.Platform.OutsideServices;
using Sumtopia.Services;
using Sumtopia.Services.Ads;
using Sumtopia.Services.Analytics;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Services;

[Collection(HeadlessHostCollection.Name)]
public sealed class RuntimeTests
{
    [Fact]
    public void the_service_object_holds_the_ten_components_in_order_then_the_promotion_ones_and_a_second_runtime_adds_nothing()
    {
        using var services = new ServiceGame().Start();
        var serviceObject = QuillCheckInitServices.GetInstance()!.Node;
        // The ad engine renames the object it sits on.
        Assert.Equal(AdManager.DisplayName, serviceObject.Name);
        // The order of the components on the node is part of the contract: reordering
        // ComponentOrder, or adding a component elsewhere, breaks this comparison.
        Assert.Equal(QuillRuntimeManager.ComponentOrder.Concat(QuillRuntimeManager.PromotionComponents), serviceObject.Components.Select(c => c.GetType()));
        Assert.Equal("QuillComponnetMax8", services.Game.Get<QuillRuntimeManager>().Name);
        Assert.Same(serviceObject, QuillBaseAds.GetInstance()!.Node);
        Assert.Same(serviceObject, QuillAnalytics.GetInstance().Node);
        Assert.Same(serviceObject, QuillManager.instance!.Node);

        // A later scene brings its own runtime, as when a scene containing one is opened again.
        services.Game.Open("Later", s => s.Add(new Node("Runtime")).AddComponent<QuillRuntimeManager>());
        services.Game.Step();

        Assert.Single(services.Game.FindAll<QuillCheckInitServices>());
        Assert.Single(services.Game.FindAll<AdManager>());
        Assert.Single(services.Game.FindAll<QuillBaseAds>());
        // Both runtimes log their own line, but the configure line appears once, showing that the
        // second one stopped before building services.
        Assert.Equal(1, services.Lines.Count(l => l == "**Quill Configure."));
        Assert.Equal(2, services.Lines.Count(l => l == "QuillRuntimeManager: service runtime"));
    }

    [Fact]
    public void two_games_in_one_process_each_build_their_own_service_object_and_keep_their_own_readiness()
    {
        using var first = new ServiceGame().Start();
        first.ReleaseReadiness();
        var firstCheck = QuillCheckInitServices.GetInstance();

        // Starting the second game switches the static accessors to it, so IsInitialized reads
        // false although the first game was ready.
        using var second = new ServiceGame().Start();
        var secondCheck = QuillCheckInitServices.GetInstance();
        Assert.NotNull(secondCheck);
        Assert.NotSame(firstCheck, secondCheck);
        Assert.False(QuillCheckInitServices.IsInitialized);
        Assert.Equal(1, second.Lines.Count(l => l == "**Quill Configure."));

        // Stepping the first game makes it current again, and its own check object and readiness
        // come back.
        first.Game.Step();
        Assert.True(QuillCheckInitServices.IsInitialized);
        Assert.Same(firstCheck, QuillCheckInitServices.GetInstance());
    }

    [Fact]
    public void a_second_copy_of_a_service_component_removes_its_object_and_the_first_stays_recorded()
    {
        using var services = new ServiceGame().Start();
        var first = QuillRemoteConfig.GetInstance();
        var stray = new Node("Stray");
        // Keeps the stray node outside normal scene unloading, so its removal comes from the
        // duplicate check.
        Node.DontDestroyOnLoad(stray);
        stray.AddComponent<QuillRemoteConfig>();
        services.Game.Step();

        Assert.True(stray.IsDestroyed);
        Assert.Same(first, QuillRemoteConfig.GetInstance());
    }

    /// <summary>
    /// Each row lists the answers in order, the expected number of fixes, whether the services end
    /// ready, and the ending of the error line if there is one.
    /// </summary>
    public static TheoryData<DependencyStatus[], int, bool, string?> ReadinessScripts => new()
    {
        { [DependencyStatus.Available], 0, true, null },
        { [DependencyStatus.Missing, DependencyStatus.Available], 1, true, null },
        { [DependencyStatus.Missing, DependencyStatus.UpdateRequired], 1, false, "UpdateRequired" },
    };

    [Theory]
    [MemberData(nameof(ReadinessScripts))]
    public void the_readiness_check_fixes_once_and_takes_the_second_answer_as_final(DependencyStatus[] script, int fixes, bool ready, string? errorEnd)
    {
        using var services = new ServiceGame(script).Start();
        var failed = 0;
        QuillCheckInitServices.GetInstance()!.OnInitFailed += () => failed++;

        services.ReleaseReadiness();
        // Several seconds of frames leave room for a further fix or check, which the counts below
        // would then reveal.
        services.Game.StepSeconds(3);

        Assert.Equal(fixes, services.OutsideServices.FixCalls);
        // Every scripted answer is used exactly once: Missing then Available means two checks with
        // one fix between them.
        Assert.Equal(script.Length, services.OutsideServices.CheckCalls);
        Assert.Equal(ready, QuillCheckInitServices.IsInitialized);
        Assert.Equal(ready ? 0 : 1, failed);
        Assert.Equal(ready, QuillAnalytics.GetInstance().IsServiceReadyToUse);
        Assert.Equal(ready ? 1 : 0, services.RemoteConfig.FetchCalls);
        // Only the start and end are compared, so the wording between them may change while the
        // final status must stay last.
        if (errorEnd != null) Assert.Contains(services.Lines, l => l.StartsWith("QuillCheckInitServices: could not resolve", StringComparison.Ordinal) && l.EndsWith(errorEnd, StringComparison.Ordinal));
    }

    [Fact]
    public void the_outside_service_users_initialise_on_the_thread_where_the_answer_lands()
    {
        using var services = new ServiceGame().Start();
        int? answerThread = null;
        QuillCheckInitServices.GetInstance()!.OnInitSuccessful += () => answerThread = Environment.CurrentManagedThreadId;

        // No frame is stepped after this, so everything asserted below happened on the answering
        // thread. Code run on success must therefore not assume the main thread.
        services.ReleaseReadiness();

        Assert.NotNull(answerThread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, answerThread);
        // The value is nullable: false means persistence was switched off, whereas null would mean
        // nobody set it.
        Assert.Equal(false, services.Database.PersistenceEnabled);
        Assert.Equal(1, services.Database.Calls);
        Assert.True(services.Analytics.CollectionEnabled);
        Assert.Contains("QuillRuntimeManager: consent step", services.Lines);
    }

    [Fact]
    public void a_component_that_starts_after_success_initialises_in_its_first_step()
    {
        using var services = new ServiceGame().Start();
        services.ReleaseReadiness();
        var runs = 0;

        // Success has already been reported, so the action runs inside this call without waiting
        // for a frame.
        QuillCheckInitServices.GetInstance()!.RunWhenReady(() => runs++);

        Assert.Equal(1, runs);
    }

    /// <summary>
    /// The action may be registered just before or just after success is reported. If the check and
    /// the subscription were not handled together, it could run twice or be lost; many rounds vary
    /// the timing.
    /// </summary>
    [Fact]
    public void each_initialisation_runs_exactly_once_when_success_races_the_subscription()
    {
        using var services = new ServiceGame().Start();
        var check = QuillCheckInitServices.GetInstance()!;
        for (var round = 0; round < 2000; round++)
        {
            // The flag is static and left true by the previous round, so without a reset
            // RunWhenReady would run at once and there would be no race.
            QuillCheckInitServices.IsInitialized = false;
            var runs = 0;
            // Holds the reporter thread back until both sides can begin together.
            using var go = new ManualResetEventSlim();
            var reporter = new Thread(() =>
            {
                go.Wait();
                check.Report(DependencyStatus.Available);
            });
            reporter.Start();
            go.Set();
            check.RunWhenReady(() => Interlocked.Increment(ref runs));
            // Report must have finished before the count is read, or a late second run would go
            // unseen.
            reporter.Join();
            Assert.Equal(1, Volatile.Read(ref runs));
        }
    }

    [Fact]
    public void on_failure_events_stay_queued_getters_give_defaults_and_persistence_is_untouched()
    {
        using var services = new ServiceGame([DependencyStatus.Missing, DependencyStatus.Missing]).Start();
        // The service does hold 60, so the default of 40 read later shows that no fetch took
        // place.
        services.RemoteConfig.Values["adsShowDuaration"] = "60";
        services.ReleaseReadiness();

        QuillManager.instance!.LogEvent("HomeLayer", "Setting");
        // Gives the queue time to send, so the event still waiting afterwards was held back by the
        // failure and not by lack of frames.
        services.Game.StepSeconds(5);

        Assert.Equal(1, QuillAnalytics.GetInstance().QueuedCount);
        Assert.Empty(services.Analytics.Events);
        Assert.Equal(40, QuillRemoteConfig.GetInstance()!.GetIntConfig("adsShowDuaration", 40));
        Assert.Null(services.Database.PersistenceEnabled);
        Assert.Equal(0, services.RemoteConfig.FetchCalls);
    }
}
