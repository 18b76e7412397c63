namespace Sumtopia.Online.Chat;

public enum ChatState
{
    Disconnected = 0,
    Connecting = 1,
    /// <summary>Registered under the user id: messages can be sent.</summary>
    Connected = 2,
}
