using System.Collections.Concurrent;

namespace Sumtopia.Platform.Threading;

/// <summary>
/// The one background thread a simulated outside service answers on. Answers wait their latency, or, with no
/// latency set, are held until a test releases them, so nothing a test checks depends on timing.
/// </summary>
public sealed class ServiceWorker : IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private readonly List<Action> held = [];
    private readonly Lock gate = new();
    private readonly Thread thread;
    private int busy;

    public ServiceWorker(string name, TimeSpan? latency = null)
    {
        Latency = latency;
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>How long an answer waits before it runs; null holds answers until <see cref="ReleaseAll"/>.</summary>
    public TimeSpan? Latency { get; set; }

    public int HeldCount
    {
        get { lock (gate) return held.Count; }
    }

    public bool IsWorkerThread => Environment.CurrentManagedThreadId == thread.ManagedThreadId;

    /// <summary>Runs <paramref name="answer"/> on the worker after the latency (or when released).</summary>
    public void Answer(Action answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var latency = Latency;
        if (latency is null)
        {
            lock (gate) held.Add(answer);
            return;
        }
        Interlocked.Increment(ref busy);
        if (latency.Value <= TimeSpan.Zero)
        {
            Enqueue(answer, counted: true);
            return;
        }
        Timer? timer = null;
        timer = new Timer(_ =>
        {
            timer?.Dispose();
            Enqueue(answer, counted: true);
        }, null, latency.Value, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Runs <paramref name="action"/> on the worker now, without latency.</summary>
    public void Post(Action action)
    {
        Interlocked.Increment(ref busy);
        Enqueue(action, counted: true);
    }

    /// <summary>Runs every held answer on the worker, in order, and returns once they all ran.</summary>
    public int ReleaseAll()
    {
        Action[] answers;
        lock (gate)
        {
            answers = held.ToArray();
            held.Clear();
        }
        foreach (var answer in answers) Post(answer);
        WaitIdle();
        return answers.Length;
    }

    /// <summary>Runs the oldest held answer on the worker and returns once it ran; false when none was held.</summary>
    public bool ReleaseNext()
    {
        Action answer;
        lock (gate)
        {
            if (held.Count == 0) return false;
            answer = held[0];
            held.RemoveAt(0);
        }
        Post(answer);
        WaitIdle();
        return true;
    }

    /// <summary>Blocks until the worker has run everything handed to it (timers still waiting included).</summary>
    public bool WaitIdle(TimeSpan? timeout = null)
    {
        if (IsWorkerThread) return Volatile.Read(ref busy) == 0;
        return SpinWait.SpinUntil(() => Volatile.Read(ref busy) == 0, timeout ?? TimeSpan.FromSeconds(10));
    }

    public void Dispose() => work.CompleteAdding();

    private void Enqueue(Action action, bool counted)
    {
        try
        {
            work.Add(action);
        }
        catch (InvalidOperationException)
        {
            if (counted) Interlocked.Decrement(ref busy);
        }
    }

    private void Run()
    {
        foreach (var action in work.GetConsumingEnumerable())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Engine.Log.Error($"{thread.Name}: {e}");
            }
            finally
            {
                Interlocked.Decrement(ref busy);
            }
        }
    }
}
