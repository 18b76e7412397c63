/*
 * Holds match constants as static readonly fields, which are read at run time, so they cannot
 * serve as case labels, attribute arguments or default parameter values.
 */
namespace Sumtopia.Core;

/// <summary>Fixed match settings.</summary>
public static class Settings
{
    public static readonly string GameConfigPath = "Configs/GameConfig";
    /// <summary>
    /// A byte, so a limit above 255 needs another type here and wherever the value is stored as a
    /// byte.
    /// </summary>
    public static readonly byte MaxPlayersPerRoom = 4;
    /// <summary>
    /// Scene names are plain strings, so a renamed scene has to be changed here as well.
    /// </summary>
    public static readonly string BootLoaderSceneName = "Bootloader";
    public static readonly string RacingInGameSceneName = "RacingInGame";
    public static readonly string FishingInGameSceneName = "FishingInGame";
    public static readonly string BasketBallInGameSceneName = "BasketBallInGame";
    public static readonly string ClimbingInGameSceneName = "ClimbingInGame";
    public static readonly string ZombieInGameSceneName = "ZombieInGame";
    public static readonly string TowerInGameSceneName = "TowerInGame";
    public static readonly int DefaultRange = 10;
    public static readonly int FishCount = 6;

    /// <summary>Questions sent at the start of a match.</summary>
    public static readonly int QuestionCount = 75;

    /// <summary>Seconds of a timed match.</summary>
    public static readonly int GameDuration = 120;

    public static readonly int RacingDistance = 3000;
}
