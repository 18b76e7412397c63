/*
 * Keeps one list of players; removal and the score and character updates find their entry through
 * GetPlayer, which returns the first one whose id matches exactly, or null.
 */
using Sumtopia.Engine;

namespace Sumtopia.Core.Models;

/// <summary>A room roster in the order players were added.</summary>
public sealed class RoomModel
{
    public List<PlayerModel> Players = [];

    /// <summary>Appends a player with score 0; the same id may be added twice.</summary>
    public void AddPlayer(string id, string nickName, CharacterConfigModel? character) =>
        Players.Add(new PlayerModel { Id = id, NickName = nickName, CharacterModel = character, Score = 0 });

    /// <summary>
    /// Drops only the first entry with that id, so a player added twice stays listed once; an
    /// unknown id is ignored without a log entry.
    /// </summary>
    public void RemovePlayer(string id)
    {
        var player = GetPlayer(id);
        if (player != null) Players.Remove(player);
    }

    public PlayerModel? GetPlayer(string id) => Players.Find(p => p.Id == id);

    public void UpdateScore(string id, int score)
    {
        var player = GetPlayer(id);
        if (player == null)
        {
            Log.Warning("Player not found: " + id);
            return;
        }
        player.Score = score;
    }

    /// <summary>
    /// Null is accepted and clears the player's character.
    /// </summary>
    public void UpdateCar(string id, CharacterConfigModel? character)
    {
        var player = GetPlayer(id);
        if (player == null)
        {
            Log.Warning("Player not found: " + id);
            return;
        }
        player.CharacterModel = character;
    }
}
