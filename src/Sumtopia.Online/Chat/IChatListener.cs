namespace Sumtopia.Online.Chat;

/// <summary>What the chat client reports; every call arrives from <see cref="ChatClient.Service"/> on the caller's thread.</summary>
public interface IChatListener
{
    void OnChatStateChange(ChatState state);

    /// <summary>Registered under the user id; presence, channels and messages work from here on.</summary>
    void OnConnected();

    void OnDisconnected(ChatDisconnectCause cause);

    /// <summary>A watched user's status (0 = offline) with its optional message.</summary>
    void OnStatusUpdate(string user, int status, string? message);

    /// <summary>Messages published on a subscribed channel, own ones included, with the server-stamped senders.</summary>
    void OnGetMessages(string channelName, string[] senders, string[] messages);

    /// <summary>A private message to this user, or the echo of one this user sent (then sender is this user).</summary>
    void OnPrivateMessage(string sender, string message, string target);

    void OnSubscribed(string[] channels, bool[] results);

    void OnUnsubscribed(string[] channels);
}
