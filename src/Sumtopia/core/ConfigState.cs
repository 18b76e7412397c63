using Sumtopia.Engine;

namespace Sumtopia.Core;

/// <summary>
/// What <see cref="Config"/>'s static face reads and writes for one game: the settings store and the in-memory
/// flags. The core installer puts one in the host's container; Config forwards to the running host's.
/// </summary>
public sealed class ConfigState(IKeyValueStore store)
{
    public IKeyValueStore Store { get; } = store;

    public bool IsSound { get; set; } = true;
    public bool IsMusic { get; set; } = true;
    public float CanvasScale { get; set; } = 1f;
    public int CurrGold { get; set; }
    public int QualitySettingLevel { get; set; } = 3;

    public event Config.ChangeGold? OnChangeGold;

    internal void RaiseChangeGold() => OnChangeGold?.Invoke();
}
