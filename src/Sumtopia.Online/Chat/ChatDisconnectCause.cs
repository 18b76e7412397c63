namespace Sumtopia.Online.Chat;

public enum ChatDisconnectCause
{
    /// <summary>The client disconnected itself.</summary>
    ClientDisconnect = 0,
    /// <summary>The connection broke after it was up.</summary>
    ConnectionLost = 1,
    /// <summary>A newer connection took over this user id.</summary>
    Replaced = 2,
    /// <summary>The connect itself failed; <see cref="ChatClient.LastConnectResult"/> says why.</summary>
    ConnectFailed = 3,
}
