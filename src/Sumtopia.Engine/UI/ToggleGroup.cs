/*
 * Keeps a set of toggles exclusive. Toggles register through their Group property and call
 * NotifyOn when they turn on; the group then sets IsOn to false on the others, which raises their
 * events.
 */
namespace Sumtopia.Engine.UI;

/// <summary>At most one of its toggles is on; with <see cref="AllowSwitchOff"/> false the on one cannot be turned off.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);

    public void SetAllTogglesOff()
    {
        bool allow = AllowSwitchOff;
        // Lifted for the loop, because Toggle.Set would otherwise refuse to turn off the last lit
        // toggle; the former setting is put back afterwards.
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) t.IsOn = false;
        AllowSwitchOff = allow;
    }

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t) => t.IsOn && _toggles.All(o => o == t || !o.IsOn);

    internal void NotifyOn(Toggle on)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        // Iterates over a copy, since listeners may move toggles in or out of the group.
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.IsOn = false;
        AllowSwitchOff = allow;
    }
}
