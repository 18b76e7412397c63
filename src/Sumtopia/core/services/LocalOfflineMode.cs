namespace Sumtopia.Core.Services;

/// <summary>The offline flag while no network layer is bound: the game plays on the device.</summary>
public sealed class LocalOfflineMode : IOfflineModeSource
{
    public bool OfflineMode { get; set; } = true;
}
