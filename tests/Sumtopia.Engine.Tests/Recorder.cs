using Sumtopia.Engine;

namespace Sumtopia.Engine.Tests;

/// <summary>A shared journal of callbacks, in the order they ran.</summary>
public sealed class Journal
{
    /// <summary>Where new recorders write; tests run one at a time, so one ambient journal is enough.</summary>
    public static Journal Current { get; set; } = new();

    public List<string> Entries { get; } = [];

    public void Add(string entry) => Entries.Add(entry);

    public void Clear() => Entries.Clear();
}

/// <summary>Writes every lifecycle callback to <see cref="Journal"/> as "label:Callback".</summary>
public class Recorder : Behaviour
{
    public Journal Journal { get; set; } = Journal.Current;

    /// <summary>Defaults to the node's name.</summary>
    public string? Label { get; set; }

    public Action<Recorder>? OnUpdate { get; set; }

    public Action<Recorder>? OnAwake { get; set; }

    protected override void Awake()
    {
        Record("Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Record("OnEnable");
    protected override void Start() => Record("Start");

    protected override void Update()
    {
        Record("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Record("LateUpdate");
    protected override void OnDisable() => Record("OnDisable");
    protected override void OnDestroy() => Record("OnDestroy");

    protected void Record(string callback) => Journal.Add($"{Label ?? Node.Name}:{callback}");
}

/// <summary>A recorder that also writes fixed updates (kept apart so frame-order tests need not count fixed steps).</summary>
public sealed class FixedRecorder : Recorder
{
    protected override void FixedUpdate() => Record("FixedUpdate");
}
