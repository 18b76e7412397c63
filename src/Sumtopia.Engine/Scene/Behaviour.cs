using System.Collections;
using System.Reflection;

namespace Sumtopia.Engine;

/// <summary>
/// A component with the frame callbacks. Order: Awake (inside AddComponent when the node is live),
/// OnEnable, Start (before the first update), FixedUpdate / Update / LateUpdate each frame, OnDisable, OnDestroy.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    private List<Routine>? routines;
    private List<InvokeCall>? invokes;

    // Slots in the host's update lists; -1 when not listed.
    internal int FixedSlot = -1;
    internal int UpdateSlot = -1;
    internal int LateSlot = -1;
    internal bool Started;
    internal bool StartQueued;
    internal BehaviourCallbacks Callbacks;

    /// <summary>True between OnEnable and OnDisable.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAttached && Node.Running && Awakened && !Released)
            {
                if (value) OnActivated();
                else OnDeactivated();
            }
        }
    }

    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }

    internal void RunStart()
    {
        Started = true;
        SafeCall(Start);
    }

    internal void RunUpdate() => Update();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunLateUpdate() => LateUpdate();

    private protected override void OnActivated()
    {
        if (!enabled || IsActiveAndEnabled || Released) return;
        IsActiveAndEnabled = true;
        GameHost.Current?.Behaviours.Enable(this);
        SafeCall(OnEnable);
    }

    private protected override void OnDeactivated()
    {
        // Routines belong to the live node: they end when it leaves the game, not when only this behaviour is switched off.
        if (!Node.Running) StopAllRoutines();
        if (!IsActiveAndEnabled) return;
        IsActiveAndEnabled = false;
        GameHost.Current?.Behaviours.Disable(this);
        SafeCall(OnDisable);
    }

    internal override void Release()
    {
        if (Released) return;
        StopAllRoutines();
        CancelInvoke();
        base.Release();
    }

    // ---- routines

    /// <summary>
    /// Runs <paramref name="routine"/> up to its first yield now, then once per frame after Update.
    /// Yield null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
    /// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, a nested IEnumerator, a <see cref="Routine"/> or a Task.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var created = new Routine(this, routine);
        if (Released || !Node.Running)
        {
            Log.Warning($"{this}: routine not started because the node is inactive or destroyed");
            created.Finish();
            return created;
        }
        var host = GameHost.Current ?? throw new InvalidOperationException("no game host is running");
        (routines ??= []).Add(created);
        host.Routines.Start(created);
        return created;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines == null) return;
        for (var i = routines.Count - 1; i >= 0; i--)
            if (i < routines.Count) routines[i].Stop();
        routines.Clear();
    }

    internal void RoutineEnded(Routine routine) => routines?.Remove(routine);

    // ---- delayed calls by name

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="seconds"/> of scaled time.</summary>
    public void Invoke(string methodName, float seconds) => ScheduleInvoke(methodName, seconds, 0f);

    /// <summary>Calls the method after <paramref name="seconds"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float seconds, float repeatRate)
    {
        if (!(repeatRate > 0f)) throw new ArgumentOutOfRangeException(nameof(repeatRate), repeatRate, "repeat rate must be above 0");
        ScheduleInvoke(methodName, seconds, repeatRate);
    }

    /// <summary>Cancels the pending calls of one method, or all of them when <paramref name="methodName"/> is null.</summary>
    public void CancelInvoke(string? methodName = null)
    {
        if (invokes == null) return;
        for (var i = invokes.Count - 1; i >= 0; i--)
        {
            var call = invokes[i];
            if (methodName != null && call.MethodName != methodName) continue;
            call.Cancelled = true;
            invokes.RemoveAt(i);
        }
    }

    public bool IsInvoking(string? methodName = null)
    {
        if (invokes == null) return false;
        for (var i = 0; i < invokes.Count; i++)
            if (methodName == null || invokes[i].MethodName == methodName) return true;
        return false;
    }

    internal void InvokeEnded(InvokeCall call) => invokes?.Remove(call);

    private void ScheduleInvoke(string methodName, float seconds, float repeatRate)
    {
        if (Released) return;
        var host = GameHost.Current ?? throw new InvalidOperationException("no game host is running");
        var call = new InvokeCall(this, methodName, FindMethod(methodName), repeatRate);
        (invokes ??= []).Add(call);
        host.ScaledTimers.Schedule(Time.GameTimeAsDouble + Math.Max(0f, seconds), call);
    }

    private Action FindMethod(string methodName)
    {
        for (var type = GetType(); type != null && type != typeof(Behaviour); type = type.BaseType)
        {
            var method = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method != null && method.ReturnType == typeof(void)) return method.CreateDelegate<Action>(this);
        }
        throw new ArgumentException($"{GetType().Name} has no parameterless method '{methodName}' to invoke", nameof(methodName));
    }
}
