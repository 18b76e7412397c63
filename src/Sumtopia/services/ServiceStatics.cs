using Sumtopia.Services.Ads;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Services;

/// <summary>The service layer's process-wide state back to that of a new process (tests run many games in one).</summary>
internal static class ServiceStatics
{
    public static void Reset()
    {
        QuillRuntimeManager.mIsInitialized = false;
        QuillCheckInitServices.ResetStatics();
        QuillRemoteConfig.ResetStatics();
        QuillDatabase.ResetStatics();
        QuillAnalytics.ResetStatics();
        Quill3RDAnalytics.ResetStatics();
        QuillManager.ResetStatics();
        AdManager.ResetStatics();
        QuillBaseAds.ResetStatics();
        QuillAdvertising.ResetStatics();
    }
}
