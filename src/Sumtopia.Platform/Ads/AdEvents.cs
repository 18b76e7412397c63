namespace Sumtopia.Platform.Ads;

/// <summary>Why a load or a show failed.</summary>
public sealed record AdError(string Message)
{
    public override string ToString() => Message;
}

/// <summary>What an impression paid, in millionths of the currency.</summary>
public sealed record AdValue(long ValueMicros, string CurrencyCode);

/// <summary>The reward a rewarded kind grants when watched to the end.</summary>
public sealed record AdReward(double Amount, string Type);

public enum AdBannerPosition
{
    Top,
    Bottom,
}

/// <summary>How a simulated load ends.</summary>
public enum LoadOutcome
{
    Ad,
    Error,
    Neither,
}

/// <summary>What the simulated player does with a full-screen ad.</summary>
public enum AdAction
{
    Close,
    WatchToEnd,
    Skip,
    FailToOpen,
}
