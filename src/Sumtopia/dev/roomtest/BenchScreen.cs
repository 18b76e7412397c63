using Sumtopia.Engine;
using Sumtopia.Online;

namespace Sumtopia.Dev;

/// <summary>A screen of the room-service test bench: it listens to the bench's wrapper while it lives and loads scenes in its place.</summary>
public abstract class BenchScreen : Behaviour
{
    protected NetworkManager2? harness;
    protected Action<string> loadScene = _ => { };

    public NetworkManager2? Harness => harness;

    [Inject]
    public void Construct(OnlineServices services, SceneManager scenes) =>
        Bind(RoomTestBench.Harness(services), name => scenes.LoadAsync(name).Forget("load " + name));

    /// <summary>Hooks the screen to the bench's wrapper; <paramref name="load"/> loads a scene by name in place of this one.</summary>
    public void Bind(NetworkManager2 bench, Action<string> load)
    {
        Unbind();
        harness = bench;
        loadScene = load;
        Hook(bench);
    }

    protected abstract void Hook(NetworkManager2 bench);

    protected abstract void Unhook(NetworkManager2 bench);

    protected override void OnDestroy() => Unbind();

    private void Unbind()
    {
        if (harness == null) return;
        Unhook(harness);
        harness = null;
    }
}
