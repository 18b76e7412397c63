namespace Sumtopia.Online.Messages;

/// <summary>A seat has finished: its car crossed the line, its climber reached the top or its zombie lane was overrun.</summary>
public sealed class ReachFinishLineInternalMessage
{
    public int PlayerIndex { get; set; }
}
