namespace Sumtopia.Online.Messages;

/// <summary>A zombie lane's score changed.</summary>
public sealed class UpdateScoreMessage
{
    public int PlayerIndex { get; set; }

    /// <summary>The lane belongs to the local player.</summary>
    public bool isLocal { get; set; }
}
