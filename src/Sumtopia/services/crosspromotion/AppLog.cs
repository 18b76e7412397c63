namespace Sumtopia.Services.CrossPromotion;

/// <summary>Clicks on one app not yet matched by an install.</summary>
public sealed class AppLog
{
    public string appName = "";
    public int clickCount;
    public bool installed;
}
