using Sumtopia.Core.Models;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;

namespace Sumtopia.Modes.Common;

/// <summary>
/// What the lobby needs of each play mode: its in-game layer and the scene its match runs in. Each mode enters
/// itself; the waiting room starts a match from here and the end-of-match layer unloads the scene by its name.
/// </summary>
public sealed class GameModeTable
{
    /// <summary>One mode's entry: how to open its in-game layer, and its scene's name.</summary>
    public sealed record Entry(Type InGameLayer, string SceneName, Func<ILayerController, Task<BaseView?>> OpenLayer);

    private readonly Dictionary<GameModes, Entry> entries = [];

    public void Register<TLayer>(GameModes mode, string sceneName) where TLayer : BaseLayer =>
        entries[mode] = new Entry(typeof(TLayer), sceneName, async layers => await layers.Open<TLayer>());

    public Entry? Get(GameModes mode) => entries.GetValueOrDefault(mode);

    public bool Has(GameModes mode) => entries.ContainsKey(mode);

    /// <summary>
    /// Opens the mode's in-game layer (it replaces the screen below) and, once it is open, loads the mode's scene
    /// beside the main scene. False when the mode has no entry or its layer did not open.
    /// </summary>
    public async Task<bool> StartMatch(GameModes mode, ILayerController layers, SceneManager scenes)
    {
        if (Get(mode) is not { } entry)
        {
            Log.Warning($"no play mode is registered for {mode}");
            return false;
        }
        if (await entry.OpenLayer(layers) == null) return false;
        await scenes.LoadAsync(entry.SceneName, LoadSceneMode.Additive);
        return true;
    }
}
