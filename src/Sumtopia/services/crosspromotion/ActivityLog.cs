namespace Sumtopia.Services.CrossPromotion;

/// <summary>The click log.</summary>
public sealed class ActivityLog
{
    public List<AppLog> appLogs = [];
}
