namespace Sumtopia.Online.Chat;

/// <summary>What the chat server accepts from one connection.</summary>
public static class ChatLimits
{
    /// <summary>UTF-8 bytes of one message or status message.</summary>
    public const int MaxMessageBytes = 4096;

    public const int MaxUserIdLength = 32;
    public const int MaxChannelNameLength = 64;
    public const int MaxChannelsPerConnection = 16;
    public const int MaxFriendsPerConnection = 1000;

    // Token bucket per connection: room for a presence ping to a long friend list at once,
    // then a steady rate well above what the game sends.
    public const int BurstMessages = 200;
    public const int MessagesPerSecond = 40;
}
