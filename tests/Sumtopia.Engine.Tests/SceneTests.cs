/*
 * Checks the scene manager: additive and single loads, loads requested during a frame, a wake-up
 * or shutdown, and nodes that survive or move. Scenes are registered as builder callbacks that run
 * when loaded, and Recorder components write their lifecycle callbacks to a shared journal. The
 * tests compare that journal, the loaded scenes and the returned tasks. Outside a frame a load
 * finishes before the call returns; inside one it waits for the end.
 */
using R3;

namespace Sumtopia.Engine.Tests;

public sealed class SceneTests : IDisposable
{
    private readonly Testing.HeadlessGame game = new();
    /// <summary>
    /// Replaces the ambient journal for each test. Recorders pick up Journal.Current when they are
    /// constructed, so this must happen before any scene is built.
    /// </summary>
    private readonly Journal journal = Journal.Current = new Journal();

    public SceneTests()
    {
        game.Scenes.Register("Menu", scene => scene.Add(new Node("menu")).AddComponent<Recorder>());
        game.Scenes.Register("Overlay", scene => scene.Add(new Node("overlay")).AddComponent<Recorder>());
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void Additive_load_and_unload_leave_the_other_scene_alone()
    {
        var loaded = new List<string>();
        using var _ = game.Scenes.SceneLoaded.Subscribe(s => loaded.Add(s.Name));
        game.Load("Menu");
        game.Load("Overlay", LoadSceneMode.Additive);
        game.Step();
        Assert.Equal(["Menu", "Overlay"], loaded);
        Assert.Equal(["Menu", "Overlay"], game.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("Menu", game.Scenes.ActiveScene?.Name);
        Assert.Equal(2, game.FindAll<Recorder>().Length);

        var unload = game.Scenes.UnloadAsync("Overlay");
        // No frame is running, so the unload is already complete and its effects can be checked
        // without a step.
        Assert.True(unload.IsCompletedSuccessfully);
        Assert.Contains("overlay:OnDestroy", journal.Entries);
        Assert.DoesNotContain("menu:OnDestroy", journal.Entries);
        Assert.Null(game.Find("overlay"));
        Assert.NotNull(game.Find("menu"));
        Assert.Null(game.Scenes.GetSceneByName("Overlay"));
    }

    [Fact]
    public void Single_load_replaces_scenes_but_keeps_nodes_marked_to_survive()
    {
        game.Load("Menu");
        var keeper = new Node("keeper");
        keeper.AddComponent<Recorder>();
        Node.DontDestroyOnLoad(keeper);
        game.Load("Overlay");
        Assert.Equal(["Overlay"], game.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Contains("menu:OnDestroy", journal.Entries);
        Assert.DoesNotContain("keeper:OnDestroy", journal.Entries);
        Assert.Same(keeper, game.Find("keeper"));
        // The two are the surviving keeper and the overlay's recorder; the menu's is gone.
        Assert.Equal(2, game.FindAll<Recorder>().Length);
    }

    [Fact]
    public void Load_asked_for_during_a_frame_happens_at_its_end()
    {
        game.Load("Menu");
        Task<Scene>? load = null;
        game.Get<Recorder>().OnUpdate = r =>
        {
            // Update may run more than once, so only the first call makes a request. The task must
            // still be open inside the callback.
            load ??= game.Scenes.LoadAsync("Overlay");
            Assert.False(load.IsCompleted);
        };
        game.Step();
        Assert.True(load!.IsCompletedSuccessfully);
        // The old scene's nodes were torn down before the new ones woke.
        var destroyed = journal.Entries.IndexOf("menu:OnDestroy");
        var awoken = journal.Entries.IndexOf("overlay:Awake");
        // The lower bound of 0 also rejects the -1 that IndexOf gives when the menu was never
        // destroyed.
        Assert.InRange(destroyed, 0, awoken);
    }

    [Fact]
    public void Scene_nodes_are_awake_only_after_the_build_and_find_by_type_sees_active_ones()
    {
        game.Scenes.Register("Build", scene =>
        {
            var root = scene.Add(new Node("root"));
            root.AddComponent<Recorder>();
            // Nothing wakes while the builder is still adding nodes.
            Assert.Empty(journal.Entries);
            var hidden = new Node("hidden");
            hidden.SetParent(root);
            hidden.SetActive(false);
            hidden.AddComponent<Recorder>();
        });
        game.Load("Build");
        // The hidden node is inactive and so does not wake, and Start is absent because no frame
        // has run yet.
        Assert.Equal(["root:Awake", "root:OnEnable"], journal.Entries);
        Assert.Single(game.FindAll<Recorder>());
        Assert.Equal(2, game.FindAll<Recorder>(includeInactive: true).Length);
        Assert.Equal("hidden", game.Scenes.GetSceneByName("Build")!.Find("root/hidden")?.Name);
    }

    [Theory]
    [InlineData(true)]  // a root keeps itself across loads
    [InlineData(false)] // a child moves itself up to the scene's roots
    public void Node_that_moves_itself_while_waking_leaves_its_next_sibling_awake(bool root)
    {
        game.Scenes.Register("Moving", scene =>
        {
            var parent = root ? null : scene.Add(new Node("parent"));
            void Place(Node node)
            {
                if (parent == null) scene.Add(node);
                else node.SetParent(parent);
            }
            var mover = new Node("mover");
            Place(mover);
            // Runs when the node wakes after the build, not here, so next is already in place when
            // mover leaves.
            mover.AddComponent<Recorder>().OnAwake = r =>
            {
                if (root) Node.DontDestroyOnLoad(r.Node);
                else r.Node.SetParent(null);
            };
            var next = new Node("next");
            Place(next);
            next.AddComponent<Recorder>();
        });
        game.Load("Moving");
        Assert.Contains("next:Awake", journal.Entries);
        Assert.Contains("next:OnEnable", journal.Entries);
        Assert.True(game.Get("next").Running);
    }

    [Fact]
    public void Load_asked_for_while_a_scene_wakes_runs_after_that_load()
    {
        var loaded = new List<string>();
        using var _ = game.Scenes.SceneLoaded.Subscribe(s => loaded.Add($"{s.Name}:{s.IsLoaded}"));
        Task<Scene>? next = null;
        // The request is made in the middle of Boot's own load, so it has to wait until Boot is
        // fully awake and announced.
        game.Scenes.Register("Boot", scene =>
            scene.Add(new Node("boot")).AddComponent<Recorder>().OnAwake = _ => next = game.Scenes.LoadAsync("Menu"));

        var boot = game.Scenes.LoadAsync("Boot");
        Assert.True(boot.IsCompletedSuccessfully);
        Assert.True(next!.IsCompletedSuccessfully);
        Assert.Equal(["Boot:True", "Menu:True"], loaded);
        // Boot finishes enabling before it is torn down, and Menu wakes only after that. The
        // second load is not mixed into the first.
        Assert.Equal(["boot:Awake", "boot:OnEnable", "boot:OnDisable", "boot:OnDestroy", "menu:Awake", "menu:OnEnable"], journal.Entries);
        Assert.Equal(["Menu"], game.Scenes.LoadedScenes.Select(s => s.Name));
    }

    private sealed class LoadsOnDestroy : Behaviour
    {
        public Task<Scene>? Load { get; private set; }

        /// <summary>
        /// Keeps the task so that the test can see what became of a load requested during teardown.
        /// </summary>
        protected override void OnDestroy() => Load = Scenes.Manager.LoadAsync("Overlay");
    }

    [Fact]
    public void Shutdown_tears_everything_down_even_when_a_node_asks_for_a_load_as_it_goes()
    {
        game.Load("Menu");
        var asker = new Node("asker").AddComponent<LoadsOnDestroy>();
        var keeper = new Node("keeper");
        keeper.AddComponent<Recorder>();
        Node.DontDestroyOnLoad(keeper);

        // xUnit calls the fixture's Dispose after the test as well, so the game is disposed twice
        // here and has to accept that.
        game.Dispose();
        Assert.Empty(game.Errors);
        Assert.Contains("menu:OnDestroy", journal.Entries);
        Assert.Contains("keeper:OnDestroy", journal.Entries);
        Assert.DoesNotContain("overlay:Awake", journal.Entries);
        // The request is cancelled rather than left pending, so code awaiting it does not wait
        // forever.
        Assert.True(asker.Load!.IsCanceled);
    }

    [Fact]
    public void Unknown_scene_fails_with_its_name()
    {
        var load = game.Scenes.LoadAsync("Nowhere");
        // The call itself must not throw; the failure travels in the task. GetResult rethrows the
        // original exception, where Wait would wrap it in an AggregateException.
        var error = Assert.Throws<ArgumentException>(() => load.GetAwaiter().GetResult());
        Assert.Contains("Nowhere", error.Message);
    }
}
