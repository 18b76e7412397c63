namespace Sumtopia.Online.Messages;

/// <summary>A match event's content: built from its fields by the sender, read back from a received content.</summary>
public interface IMatchMessage
{
    /// <summary>The content to send: the fields' elements in their fixed order.</summary>
    object[] Write();

    /// <summary>Why a well-formed message must still be dropped (a seat or answer code out of range); null when it is fine.</summary>
    string? Check() => null;
}

/// <summary>A match message the router can read by its type.</summary>
public interface IMatchMessage<TSelf> : IMatchMessage where TSelf : IMatchMessage<TSelf>
{
    /// <summary>Reads a received content; a content of the wrong shape fails with a <see cref="FormatException"/>.</summary>
    static abstract TSelf Read(object? content);
}
