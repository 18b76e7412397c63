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

    public const string SOUND = "sound";
    public const string MUSIC = "music";
    public const string GOLD = "gold";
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

    private const int DefaultGold = 30;
    private const int WorstTime = 99999;
    private static readonly int[] LoadSteps = [5, 30, 80, 130, 200, 320];

    public static bool isSound = true;
    public static bool isMusic = true;
    public static float canvasScale = 1f;
    public static int currGold;
    public static int QualitySettingLevel = 3;

    public static event ChangeGold? OnChangeGold;

    /// <summary>The settings store; the start-up bindings set the file-backed one.</summary>
    public static IKeyValueStore Store { get; set; } = new MemoryKeyValueStore();

    /// <summary>Wall clock for the day and week time stamps.</summary>
    public static IClock Clock { get; set; } = SystemClock.Instance;

    public static void SetSound(bool value)
    {
        isSound = value;
        Store.SetInt(SOUND, value ? 1 : 0);
        Store.Save();
    }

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
        OnChangeGold?.Invoke();
        Store.SetInt(GOLD, value);
        Store.Save();
    }

    public static void GetGold() => currGold = Store.GetInt(GOLD, DefaultGold);

    public static void SetUnlockCharacter(string modeName, int id)
    {
        Store.SetInt(CharacterKey(modeName, id), 1);
        Store.Save();
    }

    public static bool GetUnlockCharacter(string modeName, int id) => Store.GetInt(CharacterKey(modeName, id), 0) == 1;

    public static void Add_WinCount_Range(int range) => Increment(WINCOUNT_RANGE + Decimal(range));

    public static void Add_LoseCount_Range(int range) => Increment(LOSECOUNT_RANGE + Decimal(range));

    public static int Get_WinCount_Range(int range) => Store.GetInt(WINCOUNT_RANGE + Decimal(range), 0);

    public static int Get_LoseCount_Range(int range) => Store.GetInt(LOSECOUNT_RANGE + Decimal(range), 0);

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
    public static int CheckQualitySetting()
    {
        var device = DeviceInfo.Current;
        return CheckQualitySetting(device.ShaderLevel, device.ProcessorCount, device.GraphicsMemorySize, device.ScreenWidth, device.ScreenHeight);
    }

    /// <summary>Device rating 0 to 3: graphics and processor points against the screen's pixel load.</summary>
    public static int CheckQualitySetting(int shaderLevel, int processorCount, int graphicsMemorySize, int screenWidth, int screenHeight)
    {
        int points = shaderLevel < 10 ? 1000 : shaderLevel < 20 ? 1300 : shaderLevel < 30 ? 2000 : 3000;
        if (processorCount >= 6) points *= 3;
        else if (processorCount >= 3) points *= 2;
        if (graphicsMemorySize >= 512) points *= 2;
        else if (graphicsMemorySize <= 128) points /= 2;

        float load = ((float)screenWidth * screenHeight + 120000f) * 0.00006f;
        int level = 0;
        while (level < 3 && load * LoadSteps[level + 1] < points) level++;
        return level;
    }

    // ---- day and week best scores ----

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC.</summary>
    public static double GetTimeStamp() => Math.Floor((Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>The calendar date of 1970-01-01 plus the seconds, without time-zone conversion.</summary>
    public static DateTime DateFromSeconds(double seconds) =>
        DateTime.SpecifyKind(DateTime.UnixEpoch.AddSeconds(seconds), DateTimeKind.Unspecified);

    public static string GetYear(DateTime date) => Decimal(date.Year).PadLeft(2, '0');

    public static string GetDayOfYear(DateTime date) => Decimal(date.DayOfYear).PadLeft(3, '0');

    public static string GetMonth(DateTime date) => Decimal(date.Month).PadLeft(2, '0');

    /// <summary>ISO 8601 week number, two digits.</summary>
    public static string GetWeekOfYear(DateTime date) => Decimal(ISOWeek.GetWeekOfYear(date)).PadLeft(2, '0');

    /// <summary>Week-based year x 100 + ISO week: the first days of January can still belong to the last year's week.</summary>
    public static int GetWeekOfYear_Int(DateTime date) => ISOWeek.GetYear(date) * 100 + ISOWeek.GetWeekOfYear(date);

    public static int GetDayOfYear_Int(DateTime date) => date.Year * 1000 + date.DayOfYear;

    public static string ToScoreStr(int score) => Decimal(score).PadLeft(5, '0');

    public static string GetMinScore(string ignored) => "00000";

    public static string GetMaxScore(string ignored) => "99999";

    public static string GetDayScore(int score, double seconds)
    {
        var date = DateFromSeconds(seconds);
        return GetYear(date) + GetDayOfYear(date) + ToScoreStr(score);
    }

    public static string GetWeekScore(int score, double seconds) => WeekPrefix(DateFromSeconds(seconds)) + ToScoreStr(score);

    public static string GetDayStartAtQuery(string mode, DateTime date) => GetYear(date) + GetDayOfYear(date) + GetMinScore(mode);

    public static string GetDayEndAtQuery(string mode, DateTime date) => GetYear(date) + GetDayOfYear(date) + GetMaxScore(mode);

    public static string GetWeekStartAtQuery(string mode, DateTime date) => WeekPrefix(date) + GetMinScore(mode);

    public static string GetWeekEndAtQuery(string mode, DateTime date) => WeekPrefix(date) + GetMaxScore(mode);

    /// <summary>The last five characters read as an integer; 0 when they are not a number.</summary>
    public static int GetScoreFormString(string text)
    {
        var tail = text.Length > 5 ? text[^5..] : text;
        return int.TryParse(tail, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }

    public static void SetLastScoreDAY(string mode, int score) => StoreAndSave(LAST_SCORE_DAY + mode, score);

    public static int GetLastScoreDAY(string mode) => Store.GetInt(LAST_SCORE_DAY + mode, DefaultBest(mode));

    public static int GetLastDay(string mode) => Store.GetInt(LAST_DAY + mode, 0);

    public static void SetLastDay(string mode, int day) => StoreAndSave(LAST_DAY + mode, day);

    public static void SetLastScoreWEEK(string mode, int score) => StoreAndSave(LAST_SCORE_WEEK + mode, score);

    public static int GetLastScoreWEEK(string mode) => Store.GetInt(LAST_SCORE_WEEK + mode, DefaultBest(mode));

    public static int GetLastWeek(string mode) => Store.GetInt(LAST_WEEK + mode, 0);

    public static void SetLastWeek(string mode, int week) => StoreAndSave(LAST_WEEK + mode, week);

    /// <summary>True when the score is the best of its day: a new day always is, an older day never.</summary>
    public static bool CheckUpdateLastScoreDAY(string mode, double seconds, int score) =>
        IsBetter(mode, GetLastDay(mode), GetDayOfYear_Int(DateFromSeconds(seconds)), score, GetLastScoreDAY(mode));

    public static void SetUpdateScoreDAY(string mode, double seconds, int score)
    {
        SetLastScoreDAY(mode, score);
        SetLastDay(mode, GetDayOfYear_Int(DateFromSeconds(seconds)));
    }

    public static bool CheckUpdateLastScoreWeek(string mode, double seconds, int score) =>
        IsBetter(mode, GetLastWeek(mode), GetWeekOfYear_Int(DateFromSeconds(seconds)), score, GetLastScoreWEEK(mode));

    public static void SetUpdateScoreWEEK(string mode, double seconds, int score)
    {
        SetLastScoreWEEK(mode, score);
        SetLastWeek(mode, GetWeekOfYear_Int(DateFromSeconds(seconds)));
    }

    private static bool IsBetter(string mode, int storedPeriod, int period, int score, int best)
    {
        if (storedPeriod < period) return true;
        if (storedPeriod > period) return false;
        return LowerIsBetter(mode) ? score < best : score > best;
    }

    // Racing and climbing score a time: lower is better.
    private static bool LowerIsBetter(string mode) => mode is nameof(GameModes.Racing) or nameof(GameModes.Climbing);

    private static int DefaultBest(string mode) => LowerIsBetter(mode) ? WorstTime : 0;

    private static string WeekPrefix(DateTime date) => Decimal(ISOWeek.GetYear(date)).PadLeft(2, '0') + GetWeekOfYear(date);

    private static string CharacterKey(string modeName, int id) => CHARACTER + modeName + "_" + Decimal(id);

    private static void Increment(string key) => StoreAndSave(key, Store.GetInt(key, 0) + 1);

    private static void StoreAndSave(string key, int value)
    {
        Store.SetInt(key, value);
        Store.Save();
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
