using Sumtopia.Engine;
using Sumtopia.Services.Ads;
using Sumtopia.Services.Analytics;
using Sumtopia.Services.CrossPromotion;

namespace Sumtopia.Services;

/// <summary>
/// Creates the persistent service object once per process and adds the service components to it in their fixed
/// order; then waits for the outside services and runs the consent step.
/// </summary>
public sealed class QuillRuntimeManager : Behaviour
{
    public const string ServiceObjectName = "QuillComponnetMax8";

    public static bool mIsInitialized
    {
        get => ServiceState.Current.RuntimeInitialized;
        set => ServiceState.Current.RuntimeInitialized = value;
    }

    /// <summary>The order the components are added in; their static instances are recorded in the same order.</summary>
    public static readonly Type[] ComponentOrder =
    [
        typeof(QuillCheckInitServices),
        typeof(AdManager),
        typeof(AnalyticsManager),
        typeof(Quill3RDAnalytics),
        typeof(QuillRemoteConfig),
        typeof(QuillDatabase),
        typeof(QuillManager),
        typeof(QuillAdvertising),
        typeof(QuillAnalytics),
        typeof(QuillBaseAds),
    ];

    /// <summary>The promotion components, added after the ten above.</summary>
    public static readonly Type[] PromotionComponents =
    [
        typeof(PromotionRemoteConfig),
        typeof(CrossPromotionWeightManager),
        typeof(DownloadZipResource),
    ];

    public void Configure(Node serviceObject)
    {
        foreach (var type in ComponentOrder) serviceObject.AddComponent(type);
        foreach (var type in PromotionComponents) serviceObject.AddComponent(type);
    }

    public void Initialize()
    {
        Log.Info("QuillRuntimeManager: consent step");
        Log.Info("QuillRuntimeManager: no tracking prompt is shown");
        UserMessagePlatform.RequestATT();
    }

    protected override void Awake()
    {
        if (GameHost.Current == null) return;
        Log.Info("QuillRuntimeManager: service runtime");
        if (mIsInitialized) return;
        var serviceObject = new Node(ServiceObjectName);
        Node.Name = ServiceObjectName;
        Log.Info("**Quill Configure.");
        Node.DontDestroyOnLoad(serviceObject);
        Configure(serviceObject);
        var keys = new Node(nameof(DeveloperKeys));
        Node.DontDestroyOnLoad(keys);
        keys.AddComponent<DeveloperKeys>();
        mIsInitialized = true;
        Log.Info("**Quill runtime has been initialized.");
    }

    protected override void Start() => StartRoutine(ReadinessWait.checkInitServicesRoutine(Initialize));
}
