namespace Sumtopia.Online.Messages;

/// <summary>A fishing bot's answer, published by its boat; the master picks the fish and judges it.</summary>
public sealed class FishingBotInternalMessage
{
    public int PlayerIndex { get; set; }

    /// <summary>0 wrong, 1 right, 2 right with the lucky bonus.</summary>
    public int AnswerTrue { get; set; }
}
