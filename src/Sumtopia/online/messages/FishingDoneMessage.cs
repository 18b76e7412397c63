namespace Sumtopia.Online.Messages;

/// <summary>A boat's catch animation has finished.</summary>
public sealed class FishingDoneMessage
{
    public int PlayerIndex { get; set; }
}
