namespace Sumtopia.Online.Backend;

/// <summary>Why a backend call failed; each kind needs its own reaction, so they are never merged.</summary>
public enum BackendError
{
    None = 0,
    /// <summary>No session, or the server no longer accepts it and logging in again failed.</summary>
    NotLoggedIn,
    /// <summary>The device secret does not match the one the account was made with.</summary>
    WrongSecret,
    NameTaken,
    InvalidName,
    InvalidRequest,
    NotFound,
    /// <summary>The call addressed another player's data.</summary>
    Forbidden,
    /// <summary>No answer within the time-out (10 s by default).</summary>
    Timeout,
    /// <summary>The server could not be reached.</summary>
    Network,
    /// <summary>The server failed or answered something unreadable.</summary>
    Server,
}
