/*
 * Carries a single seat index as a one-element content and reads it back. Check refuses a seat
 * outside 0 to 3.
 */
using static System.FormattableString;

namespace Sumtopia.Online.Messages;

/// <summary>A seat's readiness; it has no code and nothing sends or reads it.</summary>
public sealed class ReadyMatchMessage : IMatchMessage<ReadyMatchMessage>
{
    public ReadyMatchMessage(int playerIndex) => PlayerIndex = playerIndex;

    /// <summary>
    /// A boxed int in an object variable selects this overload, not the int one, and is then read
    /// as a content array.
    /// </summary>
    public ReadyMatchMessage(object? content)
    {
        var reader = ContentReader.Exact(null, nameof(ReadyMatchMessage), content, 1);
        PlayerIndex = reader.Int32(0, nameof(PlayerIndex));
    }

    public int PlayerIndex { get; set; }

    public static ReadyMatchMessage Read(object? content) => new(content);

    public object[] Write() => [PlayerIndex];

    public string? Check() => MatchChecks.Seat(PlayerIndex, nameof(PlayerIndex));

    public override string ToString() => Invariant($"PlayerIndex={PlayerIndex}");
}
