namespace Sumtopia.Platform.Database;

/// <summary>The default realtime database; the game only sets its disk persistence.</summary>
public interface IRealtimeDatabase
{
    void SetPersistenceEnabled(bool enabled);
}

/// <summary>Stand-in that records the persistence switch.</summary>
public sealed class RecordingRealtimeDatabase : IRealtimeDatabase
{
    private int calls;
    private volatile int persistence = -1;

    /// <summary>Null until the switch was set.</summary>
    public bool? PersistenceEnabled => persistence < 0 ? null : persistence == 1;

    public int Calls => Volatile.Read(ref calls);

    public void SetPersistenceEnabled(bool enabled)
    {
        persistence = enabled ? 1 : 0;
        Interlocked.Increment(ref calls);
    }
}
