using Sumtopia.Platform.Threading;

namespace Sumtopia.Platform.OutsideServices;

/// <summary>
/// Stand-in for the outside-service library: each check answers the next scripted status (the last one repeats),
/// on its worker thread after a short delay, or when a test releases it.
/// </summary>
public sealed class SimulatedOutsideServices : IOutsideServices, IDisposable
{
    private readonly DependencyStatus[] script;
    private int checks;
    private int fixes;

    public SimulatedOutsideServices(TimeSpan? latency, params DependencyStatus[] script)
    {
        this.script = script.Length == 0 ? [DependencyStatus.Available] : script;
        Worker = new ServiceWorker("outside services", latency);
    }

    /// <summary>Answers after 50 ms with every dependency available: what the game runs with.</summary>
    public static SimulatedOutsideServices Working() => new(TimeSpan.FromMilliseconds(50), DependencyStatus.Available);

    public ServiceWorker Worker { get; }

    public int CheckCalls => Volatile.Read(ref checks);

    public int FixCalls => Volatile.Read(ref fixes);

    public Task<DependencyStatus> CheckDependenciesAsync()
    {
        var index = Interlocked.Increment(ref checks) - 1;
        var status = script[Math.Min(index, script.Length - 1)];
        // Continuations run where the answer lands, as the real library's do.
        var answer = new TaskCompletionSource<DependencyStatus>();
        Worker.Answer(() => answer.SetResult(status));
        return answer.Task;
    }

    public Task FixDependenciesAsync()
    {
        Interlocked.Increment(ref fixes);
        var answer = new TaskCompletionSource();
        Worker.Answer(answer.SetResult);
        return answer.Task;
    }

    public void Dispose() => Worker.Dispose();
}
