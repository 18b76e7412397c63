using Sumtopia.Engine;
using Sumtopia.Platform.Database;

namespace Sumtopia.Services;

/// <summary>Switches the default realtime database's disk persistence off once the outside services are ready.</summary>
public sealed class QuillDatabase : Behaviour
{
    private static QuillDatabase? instance;
    private IRealtimeDatabase database = null!;

    public static QuillDatabase? GetInstance() => instance ?? GameHost.Current?.Scenes.FindObjectOfType<QuillDatabase>();

    public void Initialize() => database.SetPersistenceEnabled(false);

    internal static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        if (!ServiceSingleton.Claim(ref instance, this)) return;
        database = ServicePlatform.For(GameHost.Current).Database;
    }

    protected override void Start()
    {
        if (instance == this) StartRoutine(ReadinessWait.checkInitServicesRoutine(Initialize));
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
