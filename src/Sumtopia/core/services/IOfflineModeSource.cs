namespace Sumtopia.Core.Services;

/// <summary>Where the network layer keeps its offline flag; the game service reads and writes it there.</summary>
public interface IOfflineModeSource
{
    bool OfflineMode { get; set; }
}
