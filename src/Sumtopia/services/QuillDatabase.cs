/*
 * Waits until the readiness check succeeds, then makes one call on the host's database. Awake must
 * come first: it claims the slot in ServiceState, and only the winner fetches the database, so
 * Start and OnDestroy test that slot before acting.
 */
using Sumtopia.Engine;
using Sumtopia.Platform.Database;

namespace Sumtopia.Services;

/// <summary>Switches the default realtime database's disk persistence off once the outside services are ready.</summary>
public sealed class QuillDatabase : Behaviour
{
    private ServiceState state = ServiceState.Current;
    private IRealtimeDatabase database = null!;

    public static QuillDatabase? GetInstance() => ServiceState.Current.Database ?? GameHost.Current?.Scenes.FindObjectOfType<QuillDatabase>();

    public void Initialize() => database.SetPersistenceEnabled(false);

    protected override void Awake()
    {
        state = ServiceState.Current;
        if (!ServiceSingleton.Claim(ref state.Database, this)) return;
        database = ServicePlatform.For(GameHost.Current).Database;
    }

    protected override void Start()
    {
        if (state.Database == this) StartRoutine(ReadinessWait.checkInitServicesRoutine(Initialize));
    }

    /// <summary>
    /// A rejected copy is destroyed too, so it must leave the winner's slot alone.
    /// </summary>
    protected override void OnDestroy()
    {
        if (state.Database == this) state.Database = null;
    }
}
