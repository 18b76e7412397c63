using Sumtopia.Core.Models;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Core.Services;

/// <summary>The local player's identity and choices between runs.</summary>
public interface IPlayerManager
{
    void SaveUserId(string userId);

    /// <summary>The stored user id; empty until one is made.</summary>
    string GetUserId();

    void SaveNickName(string nickName);

    /// <summary>The stored nickname; a random one is made and stored when there is none (whatever the flag says).</summary>
    string GetNickName(bool allowRandom);

    /// <summary>Stores the chosen character of the game service's current mode.</summary>
    void SaveCharacter(int id);

    int GetCharacter();

    void SaveAge(int age);

    int GetAge();

    /// <summary>Writes the picture as the avatar file; completes when the file is written (or fails with the write's error).</summary>
    Task SaveAvatar(Texture texture);

    /// <summary>The avatar file as a new texture, or the default avatar.</summary>
    Texture GetAvatar();

    void SaveRoomConfig(RoomConfigInfo config);

    RoomConfigInfo LoadRoomConfig();

    void SaveGameMode(GameModes mode);

    GameModes GetGameMode();

    /// <summary>Updates the stored mode's best score with this one and gives the best as shown.</summary>
    string GetBestScore(float score);
}
