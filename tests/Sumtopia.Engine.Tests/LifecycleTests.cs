/*
 * Checks when component callbacks run and how destruction, activation and errors affect them.
 * Recorder components write "name:callback" entries into the journal, and each test steps the
 * headless game and compares those entries. The common pattern is that Awake and OnEnable run at
 * once on an active node, Start waits for the next frame, and OnDestroy waits for the end of a
 * frame. Clearing the journal between steps separates the entries of one frame from those of the
 * next.
 */
namespace Sumtopia.Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly Testing.HeadlessGame game = new();
    /// <summary>
    /// Recorders are created by AddComponent and get no journal from the test, so the shared
    /// Journal.Current has to be this object.
    /// </summary>
    private readonly Journal journal = Journal.Current = new Journal();

    public LifecycleTests() => game.EmptyScene();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Callbacks_run_in_order_from_creation_to_destruction()
    {
        // 1/50 s frames give exactly one fixed step per frame.
        game.Host.FrameDelta = 0.02f;
        var node = new Node("a");
        node.AddComponent<FixedRecorder>();
        Assert.Equal(["a:Awake", "a:OnEnable"], journal.Entries);

        game.Step();
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate"], journal.Entries);

        journal.Clear();
        Node.Destroy(node);
        // Destruction has two stages: the node counts as destroyed at once, while OnDisable and
        // OnDestroy wait for the next step.
        Assert.True(node.IsDestroyed);
        Assert.Empty(journal.Entries);
        game.Step();
        Assert.Equal(["a:OnDisable", "a:OnDestroy"], journal.Entries);
    }

    [Fact]
    public void Component_added_during_update_is_awake_at_once_and_starts_next_frame()
    {
        var node = new Node("a");
        var added = false;
        node.AddComponent<Recorder>().OnUpdate = r =>
        {
            // OnUpdate runs each frame, so without this flag a further recorder would be added
            // every time.
            if (added) return;
            added = true;
            r.Node.AddComponent<Recorder>().Label = "b";
        };
        game.Step();
        // Awake runs before the label can be set, so it is written under the node's name.
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:Awake", "a:OnEnable", "a:LateUpdate"], journal.Entries);

        journal.Clear();
        game.Step();
        // The pending Start of b runs ahead of all updates, even that of a, which is older.
        Assert.Equal(["b:Start", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate"], journal.Entries);
    }

    [Fact]
    public void Node_destroyed_during_update_is_gone_from_queries_at_once_and_skips_the_rest_of_the_frame()
    {
        var parent = new Node("parent");
        var victim = new Node("victim");
        victim.SetParent(parent);
        var victimRecorder = victim.AddComponent<Recorder>();
        var killer = new Node("killer");
        killer.AddComponent<Recorder>();
        game.Step();

        journal.Clear();
        // Starts as a non-null node, so the null check below passes only if the callback ran and
        // Find returned nothing.
        Node? foundByPath = parent;
        Recorder[]? foundByType = null;
        var killed = false;
        killer.GetComponent<Recorder>()!.OnUpdate = _ =>
        {
            if (killed) return;
            killed = true;
            Node.Destroy(victim);
            foundByPath = parent.Find("victim");
            foundByType = game.FindAll<Recorder>();
        };
        // The victim updates before the killer this frame, so watch LateUpdate and the next frame.
        game.Step();
        Assert.True(victim.IsDestroyed);
        Assert.True(victimRecorder.IsDestroyed);
        Assert.Null(foundByPath);
        Assert.DoesNotContain(victimRecorder, foundByType!);
        Assert.DoesNotContain("victim:LateUpdate", journal.Entries);
        // The last two victim entries are taken because its Update may come before them in the
        // same frame. They also show that the cleanup finished within this one step.
        Assert.Equal(["victim:OnDisable", "victim:OnDestroy"], journal.Entries.Where(e => e.StartsWith("victim:", StringComparison.Ordinal)).TakeLast(2));
        Assert.Empty(parent.Children);
        // Work that waits on this token can stop once its component is destroyed.
        Assert.True(victimRecorder.DestroyToken.IsCancellationRequested);
    }

    [Fact]
    public void Inactive_node_wakes_when_activated_and_disabling_a_parent_disables_children()
    {
        var parent = new Node("p");
        // Has to come before the recorder is added: on an active node AddComponent would wake it
        // at once.
        parent.SetActive(false);
        var child = new Node("c");
        child.SetParent(parent);
        child.AddComponent<Recorder>();
        game.Step();
        Assert.Empty(journal.Entries);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["c:Awake", "c:OnEnable"], journal.Entries);
        game.Step();
        parent.SetActive(false);
        Assert.Equal(["c:Awake", "c:OnEnable", "c:Start", "c:Update", "c:LateUpdate", "c:OnDisable"], journal.Entries);
        // Switching off the parent changes ActiveInHierarchy of the child but leaves its own flag
        // alone, so the child can come back with the parent.
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Disabled_behaviour_is_awake_but_starts_only_when_enabled()
    {
        var node = new Node("a");
        var recorder = node.AddComponent<Recorder>();
        // Awake and OnEnable have already run by now, so this adds OnDisable straight away, before
        // any frame.
        recorder.Enabled = false;
        game.Step(2);
        Assert.Equal(["a:Awake", "a:OnEnable", "a:OnDisable"], journal.Entries);

        journal.Clear();
        recorder.Enabled = true;
        game.Step();
        // Start was held back over the two disabled frames and runs now, while Awake does not run
        // a second time.
        Assert.Equal(["a:OnEnable", "a:Start", "a:Update", "a:LateUpdate"], journal.Entries);
    }

    [Fact]
    public void Failing_callback_is_logged_and_the_others_still_run()
    {
        var bad = new Node("bad");
        bad.AddComponent<Recorder>().OnUpdate = _ => throw new InvalidOperationException("boom");
        // Created after the failing node, so its update would be lost if the exception ended the
        // loop.
        new Node("good").AddComponent<Recorder>();
        game.Step();
        Assert.Contains("good:Update", journal.Entries);
        Assert.Contains(game.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Log_listener_that_throws_stops_neither_the_other_listeners_nor_the_frame()
    {
        var seen = new List<string>();
        // Registered before the good listener, and throws on the very message that reports the
        // failing action below.
        using var bad = Log.Listen((_, message) =>
        {
            if (message.Contains("boom", StringComparison.Ordinal)) throw new InvalidOperationException("listener down");
        });
        using var good = Log.Listen((_, message) => seen.Add(message));
        var runs = 0;
        MainThread.Post(() =>
        {
            runs++;
            throw new InvalidOperationException("boom");
        });

        // Three frames show that a posted action which throws is dropped and not tried again: runs
        // stays at 1.
        game.Step(3);
        Assert.Equal(1, runs);
        Assert.Contains(seen, m => m.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroyed_component_goes_at_end_of_frame_and_the_node_stays()
    {
        var node = new Node("a");
        var recorder = node.AddComponent<Recorder>();
        game.Step();
        Node.Destroy(recorder);
        // Queries skip a destroyed component at once, but it stays in Components until the end of
        // the frame, so the list does not change under a running loop.
        Assert.Null(node.GetComponent<Recorder>());
        Assert.Single(node.Components);
        game.Step();
        Assert.Empty(node.Components);
        Assert.False(node.IsDestroyed);
        Assert.Equal("a:OnDestroy", journal.Entries[^1]);
    }
}
