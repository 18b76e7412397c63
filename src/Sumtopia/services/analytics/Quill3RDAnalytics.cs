using Sumtopia.Engine;

namespace Sumtopia.Services.Analytics;

/// <summary>An empty second analytics component kept on the service object.</summary>
public sealed class Quill3RDAnalytics : Behaviour
{
    private static Quill3RDAnalytics? instance;

    public static Quill3RDAnalytics? GetInstance() => instance ?? GameHost.Current?.Scenes.FindObjectOfType<Quill3RDAnalytics>();

    public void Initialize()
    {
    }

    public void LogAdsEvent(int index)
    {
    }

    internal static void ResetStatics() => instance = null;

    protected override void Awake() => ServiceSingleton.Claim(ref instance, this);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
