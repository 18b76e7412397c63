namespace Sumtopia.Online.Messages;

/// <summary>Code 4 of the basketball mode: the end time and every seat's score.</summary>
public sealed class EndBasketBallMessage : EndScoresMessage, IMatchMessage<EndBasketBallMessage>
{
    public EndBasketBallMessage(long endTime, int[] scores) : base(endTime, scores)
    {
    }

    public EndBasketBallMessage(object? content) : base(MsgIds.EndMatch, nameof(EndBasketBallMessage), content)
    {
    }

    public static EndBasketBallMessage Read(object? content) => new(content);
}
