using static System.FormattableString;

namespace Sumtopia.Online.Messages;

/// <summary>Code 5: the sender's current time; the fishing mode reads it and does nothing with it.</summary>
public sealed class KeepAliveMessage : IMatchMessage<KeepAliveMessage>
{
    public KeepAliveMessage(long currentTime) => CurrentTime = currentTime;

    public KeepAliveMessage(object? content)
    {
        var reader = ContentReader.Exact(MsgIds.KeepAlive, nameof(KeepAliveMessage), content, 1);
        CurrentTime = reader.Int64(0, nameof(CurrentTime));
    }

    public long CurrentTime { get; set; }

    public static KeepAliveMessage Read(object? content) => new(content);

    public object[] Write() => [CurrentTime];

    public override string ToString() => Invariant($"CurrentTime={CurrentTime}");
}
