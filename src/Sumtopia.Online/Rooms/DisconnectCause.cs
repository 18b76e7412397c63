namespace Sumtopia.Online.Rooms;

/// <summary>Why the room connection ended. <see cref="ClientRequest"/> and <see cref="ServerRequest"/> are intended ends; the rest are not.</summary>
public enum DisconnectCause
{
    /// <summary>This client asked to disconnect.</summary>
    ClientRequest = 0,

    /// <summary>The server closed the connection on purpose (shutting down, or the client fell too far behind).</summary>
    ServerRequest = 1,

    /// <summary>The server removed the client after its keep-alive time-out.</summary>
    TimedOut = 2,

    /// <summary>The connection broke.</summary>
    ConnectionLost = 3,

    /// <summary>The server could not be reached or refused the connection.</summary>
    ConnectFailed = 4,

    /// <summary>No access token, or the server did not accept it.</summary>
    AuthenticationFailed = 5,
}
