namespace Sumtopia.Online.Rooms;

/// <summary>The whole room as the joiner receives it; <see cref="Created"/> when the join made the room.</summary>
public sealed record RoomSnapshotDto(
    string Name,
    byte MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    int MasterActorNumber,
    int LocalActorNumber,
    bool Created,
    byte[] Properties,
    PlayerDto[] Players);
