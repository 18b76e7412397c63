namespace Sumtopia.Services.Ads;

/// <summary>The outcome of an ad request.</summary>
public enum AdsStatus
{
    NotAvailable = 0,
    NotInternet = 1,
    Cancel = 2,
    Completed = 3,
}
