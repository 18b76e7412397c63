/*
 * Holds the choices for the coming match and turns the current GameMode into the matching part of
 * the character catalogue. Mode and room configuration are stored here, while the offline flag is
 * passed through to the injected source. Both character lookups read GameMode when called, so the
 * mode has to be set first.
 */
using System.Globalization;
using Sumtopia.Core.Models;

namespace Sumtopia.Core.Services;

public sealed class GameService : IGameService
{
    private readonly IOfflineModeSource _networkManager;

    /// <summary>Reads the shipped game configuration once.</summary>
    public GameService(IOfflineModeSource networkManager)
        : this(networkManager, GameConfigModel.FromJson(Utils.GetFileTextFromResource(Settings.GameConfigPath)
            ?? throw new InvalidOperationException("Game configuration not found: " + Settings.GameConfigPath)))
    {
    }

    public GameService(IOfflineModeSource networkManager, GameConfigModel gameConfig)
    {
        _networkManager = networkManager;
        GameConfig = gameConfig;
    }

    public RoomConfigInfo RoomConfig { get; set; } = new();

    public bool IsOfflineMode
    {
        get => _networkManager.OfflineMode;
        set => _networkManager.OfflineMode = value;
    }

    public GameModes GameMode { get; set; } = GameModes.Racing;

    public GameConfigModel GameConfig { get; }

    /// <summary>
    /// Hands out the catalogue's own array, so a caller that changes it changes the catalogue. A
    /// value outside the enumeration throws.
    /// </summary>
    public CharacterConfigModel[] GetCharacterList() => GameMode switch
    {
        GameModes.Racing => GameConfig.Cars,
        GameModes.Fishing => GameConfig.Boats,
        GameModes.Climbing => GameConfig.ClimbPlayers,
        GameModes.BasketBall => GameConfig.BasketBalls,
        GameModes.Zombie => GameConfig.Dragons,
        GameModes.Tower => GameConfig.TowerPlayers,
        _ => throw NotSupported(GameMode),
    };

    /// <summary>
    /// An id absent from the mode's list gives null. The pairing of mode and list must stay the
    /// same as in GetCharacterList, or an id chosen there could resolve to another mode's character
    /// here.
    /// </summary>
    public CharacterConfigModel? GetCharacter(int id) => GameMode switch
    {
        GameModes.Racing => GameConfig.GetCarCharacter(id),
        GameModes.Fishing => GameConfig.GetBoatCharacter(id),
        GameModes.Climbing => GameConfig.GetClimbingCharacter(id),
        GameModes.BasketBall => GameConfig.GetBasketBallCharacter(id),
        GameModes.Zombie => GameConfig.GetZombieCharacter(id),
        GameModes.Tower => GameConfig.GetTowerCharacter(id),
        _ => throw NotSupported(GameMode),
    };

    // An enumeration value without a name shows as its number.
    private static NotSupportedException NotSupported(GameModes mode) =>
        new(string.Format(CultureInfo.InvariantCulture, "Not support game mode: {0}", mode));
}
