namespace Sumtopia.Core.Models;

/// <summary>A fishing variant of <see cref="PlayerResult"/>; the fishing mode hands plain results instead.</summary>
public sealed class FishingPlayerResult
{
    public string PlayerName = "";
    public int BoatId;
    public int Score;
    public bool IsMine;
}
