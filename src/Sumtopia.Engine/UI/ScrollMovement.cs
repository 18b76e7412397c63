namespace Sumtopia.Engine.UI;

public enum ScrollMovement
{
    Unrestricted,
    /// <summary>Can be pulled past the ends and springs back.</summary>
    Elastic,
    Clamped,
}
