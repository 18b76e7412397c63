namespace Sumtopia.Online.Messages;

/// <summary>Code 104 as the master sends it when the fishing clock runs out: the end time and every seat's score.</summary>
public sealed class FishingEndMatchMessage : EndScoresMessage, IMatchMessage<FishingEndMatchMessage>
{
    public FishingEndMatchMessage(long endTime, int[] scores) : base(endTime, scores)
    {
    }

    public FishingEndMatchMessage(object? content) : base(MsgIds.FishingEndMatch, nameof(FishingEndMatchMessage), content)
    {
    }

    public static FishingEndMatchMessage Read(object? content) => new(content);
}
