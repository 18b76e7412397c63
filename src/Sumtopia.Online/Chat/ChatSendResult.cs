namespace Sumtopia.Online.Chat;

public enum ChatSendResult
{
    Ok = 0,
    /// <summary>The connection has no registered user id (or the client is not connected).</summary>
    NotConnected = 1,
    /// <summary>Private message: nobody is connected under the target id; the message is dropped.</summary>
    TargetOffline = 2,
    TooLarge = 3,
    RateLimited = 4,
    InvalidRequest = 5,
    /// <summary>Publishing on a channel the sender has not subscribed to.</summary>
    NotSubscribed = 6,
    Timeout = 7,
}
