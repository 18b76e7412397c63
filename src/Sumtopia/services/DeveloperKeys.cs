using System.Collections;
using Sumtopia.Engine;
using Sumtopia.Engine.Input;
using Sumtopia.Platform.Reachability;

namespace Sumtopia.Services;

/// <summary>Developer keys of the service layer: F8 spends 3 s in the background, F7 switches the internet off and on.</summary>
public sealed class DeveloperKeys : Behaviour
{
    public const Key BackgroundKey = Key.F8;
    public const Key OfflineKey = Key.F7;
    public const float BackgroundSeconds = 3f;

    private NetworkReachability? reachability;
    private bool away;

    /// <summary>Goes to the background for <paramref name="seconds"/> of unscaled time, then comes back.</summary>
    public void SimulateBackground(float seconds)
    {
        if (away || GameHost.Current is not { } host) return;
        away = true;
        StartRoutine(Away(host, seconds));
    }

    /// <summary>The app in the background for <paramref name="seconds"/> of unscaled time, then back.</summary>
    public static IEnumerator Background(GameHost host, float seconds)
    {
        host.SetApplicationPaused(true);
        yield return new WaitForSecondsRealtime(seconds);
        host.SetApplicationPaused(false);
    }

    public void ToggleOffline()
    {
        if (reachability == null) return;
        reachability.Forced = reachability.Forced == false ? null : false;
        Log.Info(reachability.Forced == false ? "developer: internet switched off" : "developer: internet follows the machine");
    }

    protected override void Awake() => reachability = ServicePlatform.For(GameHost.Current).Reachability as NetworkReachability;

    protected override void Update()
    {
        if (Input.GetKeyDown(BackgroundKey)) SimulateBackground(BackgroundSeconds);
        if (Input.GetKeyDown(OfflineKey)) ToggleOffline();
    }

    private IEnumerator Away(GameHost host, float seconds)
    {
        yield return Background(host, seconds);
        away = false;
    }
}
