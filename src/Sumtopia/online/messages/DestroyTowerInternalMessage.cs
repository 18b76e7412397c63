namespace Sumtopia.Online.Messages;

/// <summary>A tower fell to its last hit.</summary>
public sealed class DestroyTowerInternalMessage
{
    public int TowerIndex { get; set; }
}
