/*
 * Keeps the game's settings behind static members. Sound, music and gold live in a ConfigState and
 * are also written to its key-value store, while unlocks, win and loss counts and the first-name
 * flag are read straight from that store. State is looked up on the running GameHost at each
 * access, so what a member acts on depends on when it is called. GetSound, GetMusic and GetGold
 * load stored values into the state, and the matching Set methods write both. Score texts, best
 * scores per period and the device rating are forwarded to ScoreKeys, PeriodBestScores and
 * DeviceRating.
 */
using System.Globalization;
using Sumtopia.Core.Models;
using Sumtopia.Engine;

namespace Sumtopia.Core;

/// <summary>The game's own stored settings, its constants and the device rating. Every writer flushes at once.</summary>
public static class Config
{
    public delegate void ChangeGold();

    /// <summary>The pending action of a screen's button while an interstitial ad runs.</summary>
    public enum Interstitial_Type
    {
        /// <summary>
        /// Each screen's group has its own None (0, 4, 11 and 13), so a test for one screen's None
        /// does not match another's.
        /// </summary>
        EndGameLayer_None = 0,
        EndGameLayer_TouchLeaderBoard = 1,
        EndGameLayer_TouchContinue = 2,
        EndGameLayer_TouchHome = 3,
        HomeLayer_None = 4,
        HomeLayer_TouchSetting = 5,
        HomeLayer_TouchFriend = 6,
        HomeLayer_TouchApperance = 7,
        HomeLayer_TouchRandom = 8,
        HomeLayer_TouchCreateRoom = 9,
        HomeLayer_TouchList = 10,
        CreateRoomLayer_None = 11,
        CreateRoomLayer_TouchCreate = 12,
        RoomListLayer_None = 13,
        RoomListLayer_TouchFriend = 14,
        RoomListLayer_TouchCreate = 15,
    }

    /// <summary>
    /// These strings are the keys under which players' values are stored: with a changed string,
    /// the value saved under the old one is no longer found and the default is read.
    /// </summary>
    public const string SOUND = "sound";
    public const string MUSIC = "music";
    public const string GOLD = "gold";
    /// <summary>
    /// This key and the two range keys below are prefixes: CharacterKey adds mode name and id, the
    /// count methods add the range.
    /// </summary>
    public const string CHARACTER = "character_";
    public const string WINCOUNT_RANGE = "wincount_range_";
    public const string LOSECOUNT_RANGE = "losecount_range_";
    public const string LAST_SCORE_DAY = "last_score_day";
    public const string LAST_SCORE_WEEK = "last_score_week";
    public const string LAST_DAY = "last_day";
    public const string LAST_WEEK = "last_week";
    public const string FIRSTSETNAME = "firstSetName";

    // The play modes' names on the game backend (statistics and leaderboard titles).
    public const string Basketball = "Basketball";
    public const string Racing = "Racing";
    public const string Fishing = "Fishing";
    public const string Climbing = "Climbing";
    /// <summary>
    /// Here and for Tower the text differs from the constant's name; the text is what gets passed
    /// on.
    /// </summary>
    public const string Zombie = "ZombieWar";
    public const string Tower = "TowerAttack";

    public const int watchVideo_Value = 20;
    public const float RATE_RECEIVEGOLD_RANGE_10 = 0.5f;
    public const float RATE_RECEIVEGOLD_RANGE_20 = 0.75f;
    public const float RATE_RECEIVEGOLD_RANGE_50 = 1.0f;
    public const float RATE_RECEIVEGOLD_RANGE_100 = 1.0f;
    public const float TIME_CHECK_START_GAME = 16.0f;
    public const float NET_TIMEOUT_INGAME = 5.0f;
    public const float NET_TIMEOUT_OUTGAME = 300.0f;

    /// <summary>
    /// Applies only while no balance is stored: a stored 0 stays 0.
    /// </summary>
    private const int DefaultGold = 30;

    // Used only while no game host with the core services runs (tools, plain unit tests).
    private static readonly ConfigState Detached = new(new MemoryKeyValueStore());

    /// <summary>
    /// Assigning this does not write the store from here; SetSound does both.
    /// </summary>
    public static bool isSound { get => State.IsSound; set => State.IsSound = value; }
    public static bool isMusic { get => State.IsMusic; set => State.IsMusic = value; }
    public static float canvasScale { get => State.CanvasScale; set => State.CanvasScale = value; }
    /// <summary>
    /// Assigning this neither raises the change event nor writes the store from here; SetGold does
    /// both.
    /// </summary>
    public static int currGold { get => State.CurrGold; set => State.CurrGold = value; }
    public static int QualitySettingLevel { get => State.QualitySettingLevel; set => State.QualitySettingLevel = value; }

    /// <summary>
    /// A handler is attached to the State found at that moment. Subscribe once the host offers its
    /// ConfigState, and unsubscribe while the same one is current, or the removal goes to a
    /// different object.
    /// </summary>
    public static event ChangeGold? OnChangeGold
    {
        add => State.OnChangeGold += value;
        remove => State.OnChangeGold -= value;
    }

    /// <summary>The running game's settings and flags.</summary>
    public static ConfigState State => GameHost.Current?.Services.GetService(typeof(ConfigState)) as ConfigState ?? Detached;

    /// <summary>The settings store of the running game.</summary>
    public static IKeyValueStore Store => State.Store;

    /// <summary>The host's wall clock, behind the day and week time stamps.</summary>
    public static IClock Clock => GameHost.Current?.Clock ?? SystemClock.Instance;

    public static void SetSound(bool value)
    {
        isSound = value;
        Store.SetInt(SOUND, value ? 1 : 0);
        Store.Save();
    }

    /// <summary>
    /// Returns nothing: the stored value lands in isSound. A missing key counts as 1, so sound
    /// starts on, and a stored number other than 1 reads as off.
    /// </summary>
    public static void GetSound() => isSound = Store.GetInt(SOUND, 1) == 1;

    public static void SetMusic(bool value)
    {
        isMusic = value;
        Store.SetInt(MUSIC, value ? 1 : 0);
        Store.Save();
    }

    public static void GetMusic() => isMusic = Store.GetInt(MUSIC, 1) == 1;

    /// <summary>Sets the balance (not clamped); listeners run before it is stored and see the new value.</summary>
    public static void SetGold(int value)
    {
        currGold = value;
        State.RaiseChangeGold();
        Store.SetInt(GOLD, value);
        Store.Save();
    }

    /// <summary>
    /// Loads the balance without raising the change event from here, so a display that needs the
    /// loaded value has to read currGold itself.
    /// </summary>
    public static void GetGold() => currGold = Store.GetInt(GOLD, DefaultGold);

    /// <summary>
    /// Works one way: it stores 1, and no method here stores 0 under such a key.
    /// </summary>
    public static void SetUnlockCharacter(string modeName, int id)
    {
        Store.SetInt(CharacterKey(modeName, id), 1);
        Store.Save();
    }

    /// <summary>
    /// Asks the store on each call; a character without a key counts as locked.
    /// </summary>
    public static bool GetUnlockCharacter(string modeName, int id) => Store.GetInt(CharacterKey(modeName, id), 0) == 1;

    /// <summary>
    /// The range is not checked against the four that have a gold rate: 20 counts under
    /// "wincount_range_20", and 15 would get a key of its own.
    /// </summary>
    public static void Add_WinCount_Range(int range) => Increment(WINCOUNT_RANGE + Decimal(range));

    public static void Add_LoseCount_Range(int range) => Increment(LOSECOUNT_RANGE + Decimal(range));

    public static int Get_WinCount_Range(int range) => Store.GetInt(WINCOUNT_RANGE + Decimal(range), 0);

    public static int Get_LoseCount_Range(int range) => Store.GetInt(LOSECOUNT_RANGE + Decimal(range), 0);

    /// <summary>
    /// Matches exact values without rounding to a neighbour: 20 gives 0.75, while 15, 0 or a
    /// negative range falls through to the rate of range 10, 0.5.
    /// </summary>
    public static float Get_Rate_ReceiveGold_by_Range(int range) => range switch
    {
        10 => RATE_RECEIVEGOLD_RANGE_10,
        20 => RATE_RECEIVEGOLD_RANGE_20,
        50 => RATE_RECEIVEGOLD_RANGE_50,
        100 => RATE_RECEIVEGOLD_RANGE_100,
        _ => RATE_RECEIVEGOLD_RANGE_10,
    };

    public static void Set_IsFirstSetName()
    {
        Store.SetInt(FIRSTSETNAME, 1);
        Store.Save();
    }

    public static bool Get_IsFirstSetName() => Store.GetInt(FIRSTSETNAME, 0) == 1;

    /// <summary>True when one of the current touches is over a UI element, asked per finger in touch order.</summary>
    public static bool CheckTouchOverUI()
    {
        var events = Sumtopia.Engine.UI.UiEventSystem.Current;
        if (events == null) return false;
        // The index picks the touch, but the UI is asked by FingerId, which need not equal the
        // index. Without touches the loop does not run and the answer is false, so a mouse needs
        // IsPointerOverUIObject.
        for (var i = 0; i < Sumtopia.Engine.Input.Input.TouchCount; i++)
            if (events.IsPointerOverUI(Sumtopia.Engine.Input.Input.GetTouch(i).FingerId)) return true;
        return false;
    }

    /// <summary>True when a UI raycast at the mouse position hits an element.</summary>
    public static bool IsPointerOverUIObject()
    {
        var presentation = Sumtopia.Engine.Rendering.Presentation.Current;
        if (presentation == null) return false;
        presentation.Ui.Refresh();
        return presentation.Ui.Raycast(Sumtopia.Engine.Input.Input.MousePosition) != null;
    }

    /// <summary>Device rating 0 to 3 of the running machine.</summary>
    public static int CheckQualitySetting() => DeviceRating.Of(DeviceInfo.Current);

    /// <summary>Device rating 0 to 3: graphics and processor points against the screen's pixel load.</summary>
    public static int CheckQualitySetting(int shaderLevel, int processorCount, int graphicsMemorySize, int screenWidth, int screenHeight) =>
        DeviceRating.Of(shaderLevel, processorCount, graphicsMemorySize, screenWidth, screenHeight);

    // ---- day and week best scores ----

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC.</summary>
    public static double GetTimeStamp() => Math.Floor((Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds);

    public static DateTime DateFromSeconds(double seconds) => ScoreKeys.DateFromSeconds(seconds);

    public static string GetYear(DateTime date) => ScoreKeys.Year(date);

    public static string GetDayOfYear(DateTime date) => ScoreKeys.DayOfYear(date);

    public static string GetMonth(DateTime date) => ScoreKeys.Month(date);

    public static string GetWeekOfYear(DateTime date) => ScoreKeys.WeekOfYear(date);

    public static int GetWeekOfYear_Int(DateTime date) => ScoreKeys.WeekNumber(date);

    public static int GetDayOfYear_Int(DateTime date) => ScoreKeys.DayNumber(date);

    public static string ToScoreStr(int score) => ScoreKeys.ScoreText(score);

    public static string GetMinScore(string ignored) => ScoreKeys.MinScore;

    public static string GetMaxScore(string ignored) => ScoreKeys.MaxScore;

    public static string GetDayScore(int score, double seconds) => ScoreKeys.DayScore(score, seconds);

    public static string GetWeekScore(int score, double seconds) => ScoreKeys.WeekScore(score, seconds);

    /// <summary>
    /// The mode has no effect on this or the next three methods: the bounds come from the date
    /// alone.
    /// </summary>
    public static string GetDayStartAtQuery(string mode, DateTime date) => ScoreKeys.DayStart(date);

    public static string GetDayEndAtQuery(string mode, DateTime date) => ScoreKeys.DayEnd(date);

    public static string GetWeekStartAtQuery(string mode, DateTime date) => ScoreKeys.WeekStart(date);

    public static string GetWeekEndAtQuery(string mode, DateTime date) => ScoreKeys.WeekEnd(date);

    public static int GetScoreFormString(string text) => ScoreKeys.ScoreOf(text);

    public static void SetLastScoreDAY(string mode, int score) => BestScores.SetLastScoreDay(mode, score);

    public static int GetLastScoreDAY(string mode) => BestScores.LastScoreDay(mode);

    public static int GetLastDay(string mode) => BestScores.LastDay(mode);

    public static void SetLastDay(string mode, int day) => BestScores.SetLastDay(mode, day);

    public static void SetLastScoreWEEK(string mode, int score) => BestScores.SetLastScoreWeek(mode, score);

    public static int GetLastScoreWEEK(string mode) => BestScores.LastScoreWeek(mode);

    public static int GetLastWeek(string mode) => BestScores.LastWeek(mode);

    public static void SetLastWeek(string mode, int week) => BestScores.SetLastWeek(mode, week);

    /// <summary>
    /// Only asks; the score is handed over for recording by a separate SetUpdateScoreDAY call with
    /// the same arguments. The week pair below works alike.
    /// </summary>
    public static bool CheckUpdateLastScoreDAY(string mode, double seconds, int score) => BestScores.IsBestOfDay(mode, seconds, score);

    public static void SetUpdateScoreDAY(string mode, double seconds, int score) => BestScores.SetBestOfDay(mode, seconds, score);

    public static bool CheckUpdateLastScoreWeek(string mode, double seconds, int score) => BestScores.IsBestOfWeek(mode, seconds, score);

    public static void SetUpdateScoreWEEK(string mode, double seconds, int score) => BestScores.SetBestOfWeek(mode, seconds, score);

    /// <summary>
    /// Built anew at each use over the store current at that moment, so it follows a change of host
    /// and no instance is kept between calls.
    /// </summary>
    private static PeriodBestScores BestScores => new(Store);

    /// <summary>
    /// Mode "Racing" with id 3 gives "character_Racing_3"; the mode name keeps equal ids of
    /// different modes apart.
    /// </summary>
    private static string CharacterKey(string modeName, int id) => CHARACTER + modeName + "_" + Decimal(id);

    /// <summary>
    /// A missing key counts as 0, so the first call stores 1. Read and write are separate store
    /// calls with no lock around them here.
    /// </summary>
    private static void Increment(string key) => StoreAndSave(key, Store.GetInt(key, 0) + 1);

    private static void StoreAndSave(string key, int value)
    {
        Store.SetInt(key, value);
        Store.Save();
    }

    /// <summary>
    /// Keys must not depend on the player's locale: some cultures write the minus sign differently,
    /// and the same number would then lead to another key.
    /// </summary>
    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
