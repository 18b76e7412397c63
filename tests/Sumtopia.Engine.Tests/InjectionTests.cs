/*
 * Checks how services, scene components and templates receive their dependencies inside a headless
 * game. Each test starts with a fresh game and a fresh journal; GameInstaller puts the services
 * into the host, and services and views write their calls into that journal, so the asserts can
 * compare order as well as presence. Components bound by a scene are looked up through the same
 * Host.Services as the installed ones. Tests that use a ScoreView make an IScoreService available
 * before the view is injected, since its Construct asks for one.
 */
using Microsoft.Extensions.DependencyInjection;

namespace Sumtopia.Engine.Tests;

public sealed class InjectionTests : IDisposable
{
    private readonly Testing.HeadlessGame game = new();
    /// <summary>
    /// The same object is assigned to Journal.Current, so entries from recorders that were handed
    /// no journal land in the list the tests read.
    /// </summary>
    private readonly Journal journal = Journal.Current = new Journal();

    public void Dispose() => game.Dispose();

    public interface IScoreService
    {
        int Score { get; }
    }

    public interface ISoundService;

    /// <summary>
    /// Score starts at 10, which lets a test tell this service from a bound Scoreboard holding 3.
    /// </summary>
    private sealed class ScoreService(Journal journal) : IScoreService, IInitializable, ITickable
    {
        public int Score { get; set; } = 10;
        public int Ticks { get; private set; }
        public void Initialize() => journal.Add("score:Initialize");
        public void Tick() => Ticks++;
    }

    /// <summary>
    /// Registered by type, so the container builds it and fills the Journal parameter from the
    /// singleton that GameInstaller adds.
    /// </summary>
    private sealed class SoundService(Journal journal) : ISoundService, IInitializable
    {
        public void Initialize() => journal.Add("sound:Initialize");
    }

    private sealed class GameInstaller(Journal journal) : Installer
    {
        public override void Install(IServiceCollection services)
        {
            // Order matters here: the score service is registered before the sound service, and
            // the first test expects Initialize to run in that order.
            services.BindInstanceWithInterfaces(new ScoreService(journal));
            services.AddSingleton(journal);
            services.BindWithInterfaces<SoundService>();
        }
    }

    /// <summary>
    /// The journal entry written on injection is what shows when, and how often, Construct ran.
    /// </summary>
    private class ScoreView : Recorder
    {
        public IScoreService? Scores { get; private set; }

        [Inject]
        private void Construct(IScoreService scores, Journal j)
        {
            Scores = scores;
            j.Add($"{Node.Name}:Inject");
        }
    }

    private sealed class BigScoreView : ScoreView
    {
        /// <summary>
        /// Runs after the base class's Construct, so Scores is already set by then.
        /// </summary>
        [Inject]
        private void ConstructMore(ISoundService sound) => Journal.Add($"{Node.Name}:InjectMore");
    }

    /// <summary>
    /// No installer here binds IDisposable, so injecting this component has to fail.
    /// </summary>
    private sealed class NeedsMissing : Behaviour
    {
        [Inject]
        private void Construct(IDisposable missing) { }
    }

    [Fact]
    public void Initializables_run_once_in_registration_order_and_tickables_every_frame()
    {
        game.Host.InstallServices(new GameInstaller(journal));
        // Both entries are there before any frame has run, so InstallServices itself calls
        // Initialize.
        Assert.Equal(["score:Initialize", "sound:Initialize"], journal.Entries);
        // The interface and the class must lead to one object. With two instances, the one being
        // ticked would not be the one that views read.
        Assert.Same(game.Host.Services.GetRequiredService<IScoreService>(), game.Host.Services.GetRequiredService<ScoreService>());
        Assert.Same(game.Host.Services.GetRequiredService<ISoundService>(), game.Host.Services.GetRequiredService<SoundService>());

        game.Step(3);
        Assert.Equal(3, game.Host.Services.GetRequiredService<ScoreService>().Ticks);
        // Still two entries after three frames, so stepping does not initialize again.
        Assert.Equal(2, journal.Entries.Count);
        Assert.Throws<InvalidOperationException>(() => game.Host.InstallServices(new GameInstaller(journal)));
    }

    [Fact]
    public void Template_instance_is_injected_once_before_it_wakes_and_lands_as_last_child()
    {
        game.Host.InstallServices(new GameInstaller(journal));
        game.EmptyScene();
        // Drops the two Initialize entries, so that the list below holds just what the template
        // causes.
        journal.Clear();
        Templates.Register("score_row", () =>
        {
            var row = new Node("row");
            row.AddComponent<BigScoreView>();
            var icon = new Node("icon");
            icon.SetParent(row);
            icon.AddComponent<ScoreView>();
            return row;
        });
        var list = new Node("list");
        // An existing child makes "last child" a real check; in an empty list the row would be
        // first and last at once.
        new Node("header").SetParent(list);

        var view = Templates.Instantiate<BigScoreView>("score_row", list);
        // The whole tree is injected before any part of it wakes, so an Awake in the row may
        // already use an injected icon. Waking then goes node by node, parent first.
        Assert.Equal(["row:Inject", "row:InjectMore", "icon:Inject", "row:Awake", "row:OnEnable", "icon:Awake", "icon:OnEnable"], journal.Entries);
        Assert.Equal(10, view.Scores!.Score);
        Assert.Same(view.Node, list.Children[^1]);

        // Injecting the tree again (say, by a parent template) does not call the methods twice.
        journal.Clear();
        Injector.Inject(list);
        Assert.Empty(journal.Entries);
    }

    [Fact]
    public void Missing_service_names_the_method_and_the_type()
    {
        game.EmptyScene();
        Templates.Register("broken", () =>
        {
            var node = new Node("broken");
            node.AddComponent<NeedsMissing>();
            return node;
        });
        // The error leaves Instantiate and reaches the caller instead of being logged as a failing
        // callback would be.
        var error = Assert.Throws<InvalidOperationException>(() => Templates.Instantiate("broken"));
        Assert.Contains("NeedsMissing.Construct", error.Message);
        Assert.Contains("IDisposable", error.Message);
    }

    [Fact]
    public void Scene_nodes_and_templates_used_by_the_scene_builder_are_injected_before_they_wake()
    {
        game.Host.InstallServices(new GameInstaller(journal));
        game.EmptyScene("Previous");
        Templates.Register("shelf", () =>
        {
            var shelf = new Node("shelf");
            shelf.AddComponent<ScoreView>();
            return shelf;
        });
        journal.Clear();
        var shop = game.Open("Shop", scene =>
        {
            scene.Add(new Node("shop")).AddComponent<ScoreView>();
            scene.Add(Templates.Instantiate("shelf"));
        }, LoadSceneMode.Additive);
        // The shop node is added first but the shelf is injected first, because
        // Templates.Instantiate injects its tree during the build. Neither wakes until both are
        // injected, and waking then follows the order of the roots.
        Assert.Equal(["shelf:Inject", "shop:Inject", "shop:Awake", "shop:OnEnable", "shelf:Awake", "shelf:OnEnable"], journal.Entries);
        Assert.Equal(["shop", "shelf"], shop.Roots.Select(r => r.Name));
    }

    /// <summary>A scene object the container cannot build: the scene hands it over.</summary>
    private sealed class Scoreboard : Behaviour, IScoreService
    {
        public int Score { get; set; }
    }

    [Fact]
    public void A_bound_scene_component_is_handed_out_by_type_and_interface_until_its_scene_unloads()
    {
        game.Host.InstallServices(new GameInstaller(journal));
        Scoreboard? board = null;
        game.Open("Match", scene =>
        {
            board = scene.Bind(scene.Add(new Node("board")).AddComponent<Scoreboard>());
            board.Score = 3;
            scene.Add(new Node("view")).AddComponent<ScoreView>();
        }, LoadSceneMode.Additive);

        // The container also has an IScoreService, the one with 10 points, so this shows that a
        // scene's binding goes before the container's.
        Assert.Same(board, game.Get<ScoreView>().Scores);
        Assert.Same(board, game.Host.Services.GetService(typeof(Scoreboard)));

        // The returned task is not awaited: the asserts rely on the binding being gone once this
        // call returns.
        game.Scenes.UnloadAsync("Match");
        Assert.Null(game.Host.Services.GetService(typeof(Scoreboard)));
        // The container's own binding comes back.
        Assert.Equal(10, ((IScoreService)game.Host.Services.GetService(typeof(IScoreService))!).Score);
    }

    [Fact]
    public void A_later_binding_hides_an_earlier_one_and_a_destroyed_component_is_never_handed_out()
    {
        Scoreboard Bind(Scene scene, string name) => scene.Bind(scene.Add(new Node(name)).AddComponent<Scoreboard>());
        Scoreboard? first = null, second = null;
        game.Open("First", scene => first = Bind(scene, "first"));
        // Loaded additively so that the first scene and its binding stay in place underneath; the
        // unload below can then bring that binding back.
        game.Open("Second", scene => second = Bind(scene, "second"), LoadSceneMode.Additive);
        var services = game.Host.Services;
        Assert.Same(second, services.GetService(typeof(IScoreService)));

        game.Scenes.UnloadAsync("Second");
        Assert.Same(first, services.GetService(typeof(IScoreService)));

        // Here the scene stays loaded and its component dies, so the lookup has to notice the
        // destroyed component by itself. No installer ran in this test, which is why null is left
        // and not a ScoreService.
        Node.Destroy(first!.Node);
        game.Step();
        Assert.Null(services.GetService(typeof(IScoreService)));
    }

    [Fact]
    public void A_scene_whose_build_fails_leaves_no_binding_behind()
    {
        game.Scenes.Register("Broken", scene =>
        {
            // The binding is made before the throw, so the null below shows that it was taken back
            // and not that it was never made.
            scene.Bind(scene.Add(new Node("board")).AddComponent<Scoreboard>());
            throw new InvalidOperationException("half built");
        });

        Assert.Throws<InvalidOperationException>(() => game.Load("Broken"));
        Assert.Null(game.Host.Services.GetService(typeof(Scoreboard)));
    }
}
