using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Engine;

namespace Sumtopia.Online.Bots;

/// <summary>
/// Decides, for one bot seat, how long the bot thinks before each answer and whether the answer is wrong (0), right (1)
/// or right and lucky (2). Its profile follows the local player's record in the match's range; during the match the
/// player's lead and the elapsed time make it quicker and surer, so a bot keeps pace. Every float is 32-bit.
/// </summary>
public sealed class BotBrain : Component
{
    public const float PLAYER_RATE_WIN_RANGE_10 = 0.75f;
    public const float PLAYER_RATE_WIN_RANGE_20 = 0.65f;
    public const float PLAYER_RATE_WIN_RANGE_50 = 0.55f;
    public const float PLAYER_RATE_WIN_RANGE_100 = 0.45f;
    public const float SCALE_TIME_BY_RANGE_10 = 0.5f;
    public const float SCALE_TIME_BY_RANGE_20 = 1f;
    public const float SCALE_TIME_BY_RANGE_50 = 1.5f;
    public const float SCALE_TIME_BY_RANGE_100 = 2f;

    // Five chances in 100 of a lucky answer.
    private const int LuckyBelowOrAt = 4;

    private IRandomSource? random;

    public BotType bot_0 { get; } = new(0, 1f, 3f, 0.5f);

    public BotType bot_1 { get; } = new(1, 1f, 3.5f, 0.6f);

    public BotType bot_2 { get; } = new(2, 2f, 5f, 0.6f);

    public BotType bot_3 { get; } = new(3, 1.5f, 2f, 0.5f);

    public int countWin_currRange { get; private set; }

    public int countLose_currRange { get; private set; }

    public float player_rateWin_byRange { get; private set; }

    public float currScaleTime_byRange { get; private set; } = 1f;

    public float rateWin { get; private set; }

    public BotType currBotType { get; private set; }

    /// <summary>The previous roll was lucky, so the next one is not.</summary>
    public bool luck_cooldown { get; private set; }

    public BotBrain() => currBotType = bot_0;

    /// <summary>Where the draws come from; the game's random source unless a test sets one.</summary>
    public IRandomSource Random
    {
        get => random ?? GameRandom.Source;
        set => random = value;
    }

    /// <summary>Reads the player's stored record of the range, fixes the rates and chooses the profile for the match.</summary>
    public void InitBotBrain(int _range) => InitBotBrain(_range, Config.Get_WinCount_Range(_range), Config.Get_LoseCount_Range(_range));

    /// <summary>As <see cref="InitBotBrain(int)"/> with a record given instead of the stored one (the developer scenes).</summary>
    internal void InitBotBrain(int _range, int wins, int losses)
    {
        countWin_currRange = wins;
        countLose_currRange = losses;
        player_rateWin_byRange = GetPlayer_RateWin_byRange(_range);
        currScaleTime_byRange = GetScaleTime_byRange(_range);
        rateWin = countWin_currRange != 0 || countLose_currRange != 0
            ? countWin_currRange / (float)(countWin_currRange + countLose_currRange)
            : player_rateWin_byRange;
        SetInitBotType();
    }

    /// <summary>
    /// Without a win: profile 0, 1 or 2 alike. Otherwise weights that lean towards the quicker profiles the further the
    /// player's rate lies from the range's expected one; the pick numbers its intervals from 1, so profile 0 never comes.
    /// </summary>
    public void SetInitBotType()
    {
        if (countWin_currRange == 0)
        {
            currBotType = GetBotTypeby_Index(Random.Range(0, 3));
            return;
        }

        var rw = rateWin;
        var pr = player_rateWin_byRange;
        var d = rw - pr;
        var above = rw > pr;
        // a carries d's sign, so d / a is never negative
        var a = above ? 1f - pr : pr - 1f;
        var (c2, c3) = above ? (1.5f, 0.6f) : (0.5f, -0.2f);
        var q = d / a;
        var k = RandomExtension.RandomPercentage([1f, 2f * q + 1f, c2 * q + 1f, c3 * q + 1f], Random);
        currBotType = k switch
        {
            1 => bot_1,
            2 => bot_2,
            3 or 4 => bot_3,
            _ => bot_0,
        };
    }

    /// <summary>
    /// One answer: calls <paramref name="callBack"/> once, before returning, with the thinking delay in seconds and
    /// the answer. <paramref name="_currCountTime"/> is the elapsed match time in whole seconds, the scores count
    /// right answers of the player the bot measures itself against and of the bot.
    /// </summary>
    public void Bot_Thinking(int _currCountTime, int _playerScore, int _botScore, Action<float, int> callBack, GameModes gameMode)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        var success = RollLuck() ? 2 : 1;

        var lo = currBotType.minTime * currScaleTime_byRange;
        var hi = currScaleTime_byRange * currBotType.maxTime;
        var k = Periods(_currCountTime);

        var lead = _playerScore - _botScore;
        if (_playerScore != 0)
        {
            lo = lo - 0.3f * lead - 1.5f * k;
            hi = hi - 0.3f * lead - 1.5f * k;
            lo = Math.Clamp(lo, 1.5f, 15f);
            hi = Math.Clamp(hi, 1.5f, 15f);
        }

        var delay = Random.Range(lo, hi);
        var r = Random.Range(0f, 1f);
        var accuracy = Math.Clamp(RawAccuracy(_playerScore, _botScore, k, delay, gameMode), 0.1f, 0.9f);
        callBack(delay, r < accuracy ? success : 0);
    }

    public float GetPlayer_RateWin_byRange(int _range) => _range switch
    {
        10 => PLAYER_RATE_WIN_RANGE_10,
        20 => PLAYER_RATE_WIN_RANGE_20,
        50 => PLAYER_RATE_WIN_RANGE_50,
        _ => PLAYER_RATE_WIN_RANGE_100,
    };

    public float GetScaleTime_byRange(int _range) => _range switch
    {
        10 => SCALE_TIME_BY_RANGE_10,
        20 => SCALE_TIME_BY_RANGE_20,
        50 => SCALE_TIME_BY_RANGE_50,
        _ => SCALE_TIME_BY_RANGE_100,
    };

    public BotType GetBotTypeby_Index(int _indexBotType) => _indexBotType switch
    {
        0 => bot_0,
        1 => bot_1,
        2 => bot_2,
        _ => bot_3,
    };

    /// <summary>The lucky roll of <see cref="Bot_Thinking"/> on its own, sharing its cooldown.</summary>
    public bool GetLucky() => RollLuck();

    /// <summary>The accuracy before it is clamped to [0.1, 0.9].</summary>
    internal float RawAccuracy(int playerScore, int botScore, int k, float delay, GameModes mode)
    {
        var accuracy = currBotType.accuracy;
        if (playerScore <= 0) return accuracy;
        if (botScore < playerScore) accuracy += (playerScore - botScore) * (mode == GameModes.Climbing ? 0.6f : 0.4f);
        if (rateWin > player_rateWin_byRange) accuracy += (rateWin - player_rateWin_byRange) * 0.2f / (1f - player_rateWin_byRange);
        accuracy += 0.1f * k;
        accuracy += 0.1f * MathF.Floor(delay / 5f);
        return accuracy;
    }

    /// <summary>Whole 30-second periods of the match, halves to the even neighbour (45 s and 75 s both give 2).</summary>
    internal static int Periods(int seconds)
    {
        var periods = seconds / 30f;
        return (int)Math.Round((double)periods, MidpointRounding.ToEven);
    }

    // Every call draws, except the one right after a lucky roll: two lucky answers never follow each other.
    private bool RollLuck()
    {
        if (luck_cooldown)
        {
            luck_cooldown = false;
            return false;
        }
        if (Random.Range(0, 100) > LuckyBelowOrAt) return false;
        luck_cooldown = true;
        return true;
    }
}
