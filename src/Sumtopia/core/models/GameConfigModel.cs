using Sumtopia.Engine;

namespace Sumtopia.Core.Models;

/// <summary>The character catalogue of every play mode, read from the shipped game configuration.</summary>
public sealed class GameConfigModel
{
    public CharacterConfigModel[] Cars = [];
    public CharacterConfigModel[] Boats = [];
    public CharacterConfigModel[] BasketBalls = [];
    public CharacterConfigModel[] ClimbPlayers = [];
    public CharacterConfigModel[] Dragons = [];
    public CharacterConfigModel[] TowerPlayers = [];

    /// <summary>The character count of the last random bot pick.</summary>
    public int numberofmodels = 6;

    public CharacterConfigModel? GetCarCharacter(int id) => Find(Cars, id);

    public CharacterConfigModel? GetBoatCharacter(int id) => Find(Boats, id);

    public CharacterConfigModel? GetBasketBallCharacter(int id) => Find(BasketBalls, id);

    public CharacterConfigModel? GetClimbingCharacter(int id) => Find(ClimbPlayers, id);

    public CharacterConfigModel? GetZombieCharacter(int id) => Find(Dragons, id);

    public CharacterConfigModel? GetTowerCharacter(int id) => Find(TowerPlayers, id);

    /// <summary>
    /// A character for a bot seat. Every mode draws from the basketball list; only the id is used, and the shipped
    /// configuration gives every mode characters with those ids.
    /// </summary>
    public CharacterConfigModel GetRandomCharacter(GameModes mode)
    {
        numberofmodels = mode is GameModes.Climbing or GameModes.BasketBall ? 8 : 6;
        return BasketBalls[GameRandom.Range(0, numberofmodels)];
    }

    /// <summary>Reads the configuration text; absent fields keep their defaults.</summary>
    public static GameConfigModel FromJson(string json) =>
        System.Text.Json.JsonSerializer.Deserialize<GameConfigModel>(json, PlainJson.Options) ?? new GameConfigModel();

    private static CharacterConfigModel? Find(CharacterConfigModel[] list, int id)
    {
        foreach (var character in list)
            if (character.Id == id) return character;
        return null;
    }
}
