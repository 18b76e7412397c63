namespace Sumtopia.Online.Bots;

/// <summary>One skill profile of a bot: its thinking time range in seconds before scaling, and its base accuracy.</summary>
public sealed class BotType
{
    public BotType(int _botType, float _minTime, float _maxTime, float _accuracy)
    {
        botType = _botType;
        minTime = _minTime;
        maxTime = _maxTime;
        accuracy = _accuracy;
    }

    public int botType { get; }

    public float minTime { get; }

    public float maxTime { get; }

    /// <summary>Base probability of a right answer, 0 to 1.</summary>
    public float accuracy { get; }
}
