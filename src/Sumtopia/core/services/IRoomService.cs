namespace Sumtopia.Core.Services;

/// <summary>Connecting, joining the lobby and creating a room for the screens.</summary>
public interface IRoomService
{
    /// <summary>True when on the master server (or already there), or when the offline switch succeeded.</summary>
    Task<bool> Connect(string nickName);

    Task<bool> JoinLobby();

    /// <summary>Creates a room of the game service's mode and room configuration, with three bot seats.</summary>
    Task<bool> CreateRoom();
}
