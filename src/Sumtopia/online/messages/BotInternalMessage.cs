using static System.FormattableString;

namespace Sumtopia.Online.Messages;

/// <summary>A bot's answer: published on the broker by the bot's object, sent by the master as code 6.</summary>
public sealed class BotInternalMessage : IMatchMessage<BotInternalMessage>
{
    public BotInternalMessage()
    {
    }

    public BotInternalMessage(int playerIndex, int isCorrect)
    {
        PlayerIndex = playerIndex;
        IsCorrect = isCorrect;
    }

    public BotInternalMessage(object? content)
    {
        var reader = ContentReader.Exact(MsgIds.UpdateBotScore, nameof(BotInternalMessage), content, 2);
        PlayerIndex = reader.Int32(0, nameof(PlayerIndex));
        IsCorrect = reader.Int32(1, nameof(IsCorrect));
    }

    /// <summary>The bot's seat.</summary>
    public int PlayerIndex { get; set; }

    /// <summary>0 wrong, 1 right, 2 right with the lucky bonus.</summary>
    public int IsCorrect { get; set; }

    public static BotInternalMessage Read(object? content) => new(content);

    public object[] Write() => [PlayerIndex, IsCorrect];

    public string? Check() => MatchChecks.Seat(PlayerIndex, nameof(PlayerIndex)) ?? MatchChecks.AnswerCode(IsCorrect, nameof(IsCorrect));

    public override string ToString() => Invariant($"PlayerIndex={PlayerIndex}, IsCorrect={IsCorrect}");
}
