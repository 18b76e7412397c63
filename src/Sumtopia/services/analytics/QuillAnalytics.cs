/*
 * Provides the one analytics queue per ServiceState and starts it up. GetInstance finds or creates
 * the component, Awake claims the slot, and Start settles the installation id before handing
 * Initialize to the readiness routine, which opens the queue.
 */
using Sumtopia.Core;
using Sumtopia.Engine;

namespace Sumtopia.Services.Analytics;

/// <summary>The analytics queue every caller reaches: waits for the outside services, then turns analytics on.</summary>
public sealed class QuillAnalytics : AnalyticsManager
{
    public const string FIRST_USED_KEY = "FirstUsedGamePlayAnalytics";

    // A random id of this installation; it never leaves the machine and is not the device secret.
    private const string InstallIdKey = "AnalyticsInstallId";

    private ServiceState state = ServiceState.Current;

    public static QuillAnalytics GetInstance()
    {
        var current = ServiceState.Current;
        // A recorded but destroyed component is passed over, and the search goes on to the scenes
        // and then to a new node.
        if (current.Analytics is { IsDestroyed: false } recorded) return recorded;
        if (GameHost.Current?.Scenes.FindObjectOfType<QuillAnalytics>() is { } found) return current.Analytics = found;
        var node = new Node("QuillAnalyticsCreateAtGetInstance");
        Node.DontDestroyOnLoad(node);
        return node.AddComponent<QuillAnalytics>();
    }

    public override void Initialize() => InitializeAnalyticsService();

    public void LogFirstUsedGamePlayOrMiniGameOrItem()
    {
        // Stops at 50: the 50th use and all later ones are logged as first_used_at50.
        var n = Math.Min(Config.Store.GetInt(FIRST_USED_KEY, 0) + 1, 50);
        LogEvent("first_used_at" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Config.Store.SetInt(FIRST_USED_KEY, n);
    }

    protected override void Awake()
    {
        state = ServiceState.Current;
        if (!ServiceSingleton.Claim(ref state.Analytics, this)) return;
        base.Awake();
    }

    protected override void Start()
    {
        // A component that does not hold the slot must not start a second readiness wait.
        if (state.Analytics != this) return;
        deviceID = Config.Store.GetString(InstallIdKey, "");
        // An empty id means none is stored yet; the new one is saved so that later runs reuse it.
        if (deviceID.Length == 0)
        {
            deviceID = Guid.NewGuid().ToString("N");
            Config.Store.SetString(InstallIdKey, deviceID);
        }
        StartRoutine(ReadinessWait.checkInitServicesRoutine(Initialize));
    }

    protected override void OnDestroy()
    {
        if (state.Analytics == this) state.Analytics = null;
    }
}
