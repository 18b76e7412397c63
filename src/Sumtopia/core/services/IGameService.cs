using Sumtopia.Core.Models;

namespace Sumtopia.Core.Services;

/// <summary>The shared state of the coming match: mode, room configuration, offline flag and character catalogue.</summary>
public interface IGameService
{
    RoomConfigInfo RoomConfig { get; set; }

    /// <summary>The network layer's offline flag: matches run on the device against bots.</summary>
    bool IsOfflineMode { get; set; }

    GameModes GameMode { get; set; }

    GameConfigModel GameConfig { get; }

    /// <summary>The current mode's characters.</summary>
    CharacterConfigModel[] GetCharacterList();

    /// <summary>The current mode's character with that id, or null.</summary>
    CharacterConfigModel? GetCharacter(int id);
}
