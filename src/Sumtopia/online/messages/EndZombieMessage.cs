namespace Sumtopia.Online.Messages;

/// <summary>Code 4 of the zombie mode: the end time and every seat's score.</summary>
public sealed class EndZombieMessage : EndScoresMessage, IMatchMessage<EndZombieMessage>
{
    public EndZombieMessage(long endTime, int[] scores) : base(endTime, scores)
    {
    }

    public EndZombieMessage(object? content) : base(MsgIds.EndMatch, nameof(EndZombieMessage), content)
    {
    }

    public static EndZombieMessage Read(object? content) => new(content);
}
