namespace Sumtopia.Online.Chat;

public enum ChatConnectResult
{
    Ok = 0,
    /// <summary>Another account holds this name as its display name.</summary>
    NameTaken = 1,
    InvalidUserId = 2,
    /// <summary>This connection is already registered under a user id.</summary>
    AlreadyConnected = 3,
    /// <summary>The server refused the session token.</summary>
    Unauthorized = 4,
    Timeout = 5,
    Network = 6,
}
