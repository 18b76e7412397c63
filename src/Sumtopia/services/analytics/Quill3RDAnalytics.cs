/*
 * Registers itself in ServiceState on Awake and gives the slot back on destruction; its analytics
 * methods do nothing.
 */
using Sumtopia.Engine;

namespace Sumtopia.Services.Analytics;

/// <summary>An empty second analytics component kept on the service object.</summary>
public sealed class Quill3RDAnalytics : Behaviour
{
    private ServiceState state = ServiceState.Current;

    public static Quill3RDAnalytics? GetInstance() => ServiceState.Current.ThirdPartyAnalytics ?? GameHost.Current?.Scenes.FindObjectOfType<Quill3RDAnalytics>();

    public void Initialize()
    {
    }

    public void LogAdsEvent(int index)
    {
    }

    protected override void Awake()
    {
        state = ServiceState.Current;
        ServiceSingleton.Claim(ref state.ThirdPartyAnalytics, this);
    }

    protected override void OnDestroy()
    {
        // Only the registered component clears the slot, so destroying another one leaves the
        // registration in place.
        if (state.ThirdPartyAnalytics == this) state.ThirdPartyAnalytics = null;
    }
}
