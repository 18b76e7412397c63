namespace Sumtopia.Online.Messages;

/// <summary>Code 4 of the tower mode: the end time and every seat's score.</summary>
public sealed class EndTowerMessage : EndScoresMessage, IMatchMessage<EndTowerMessage>
{
    public EndTowerMessage(long endTime, int[] scores) : base(endTime, scores)
    {
    }

    public EndTowerMessage(object? content) : base(MsgIds.EndMatch, nameof(EndTowerMessage), content)
    {
    }

    public static EndTowerMessage Read(object? content) => new(content);
}
