/*
 * Calls its listeners in the order they were added, passing each the same value; an exception from
 * one is logged and does not stop the rest.
 */
namespace Sumtopia.Engine.UI;

/// <summary>A list of listeners taking a value (value changed, submit text).</summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener)
    {
        // Removes one registration, the latest; an unknown listener is ignored.
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        // The copy lets listeners add or remove registrations during the call; such changes take
        // effect at the next Invoke.
        var snapshot = _listeners.ToArray();
        foreach (var l in snapshot)
        {
            try { l(value); }
            catch (Exception e) { Log.Error($"UI listener failed: {e}"); }
        }
    }
}
