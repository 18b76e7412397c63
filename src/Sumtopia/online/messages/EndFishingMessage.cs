namespace Sumtopia.Online.Messages;

/// <summary>Code 104 as every device reads it: the end time and every seat's score.</summary>
public sealed class EndFishingMessage : EndScoresMessage, IMatchMessage<EndFishingMessage>
{
    public EndFishingMessage(long endTime, int[] scores) : base(endTime, scores)
    {
    }

    public EndFishingMessage(object? content) : base(MsgIds.FishingEndMatch, nameof(EndFishingMessage), content)
    {
    }

    public static EndFishingMessage Read(object? content) => new(content);
}
