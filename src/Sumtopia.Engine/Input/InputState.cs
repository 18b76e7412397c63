/*
 * Turns the raw state polled from a source into per-frame input with edges. Update must run once
 * per frame: it compares the new poll with what the previous call stored, then overwrites the
 * stored part, so a second call in the same frame would wipe the down and up edges. Buttons and
 * the pointer are settled before touches, because the left button can stand in for a touch.
 * Collections are reused from frame to frame.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Sumtopia.Engine.Input;

/// <summary>
/// The input of the current frame: pointer (the mouse is touch 0), buttons with their down/up edges, wheel,
/// keys, typed characters. Updated once per frame from an <see cref="IInputSource"/>.
/// </summary>
public sealed class InputState
{
    private readonly RawInput _raw = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _buttonsDown = new bool[3];
    private readonly bool[] _buttonsUp = new bool[3];
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly HashSet<Key> _repeat = new();
    private readonly List<Touch> _touches = new();
    /// <summary>
    /// Contacts reported as active by the previous update; comparing them with the new set gives
    /// each touch its phase and delta.
    /// </summary>
    private readonly Dictionary<int, Vector2> _lastContacts = new();
    private readonly Dictionary<int, Vector2> _contactsScratch = new();
    private readonly List<int> _typed = new();
    private Vector2 _lastMouse;
    private bool _first = true;

    public InputState(IInputSource source)
    {
        Source = source;
    }

    public IInputSource Source { get; set; }

    /// <summary>With false only the first contact is reported (the others are ignored until all lift).</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public Vector2 MouseScrollDelta { get; private set; }

    /// <summary>
    /// A view into the reused list, valid only until the next Update.
    /// </summary>
    public ReadOnlySpan<Touch> Touches => CollectionsMarshal.AsSpan(_touches);
    public int TouchCount => _touches.Count;
    /// <summary>
    /// The index must be below TouchCount, which also counts touches that ended this frame.
    /// </summary>
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Characters typed this frame, in order (control characters included; widgets filter).</summary>
    public IReadOnlyList<int> TypedCharacters => _typed;

    /// <summary>
    /// Buttons outside 0 to 2 read as not pressed instead of throwing.
    /// </summary>
    public bool GetMouseButton(int button) => button is >= 0 and < 3 && _buttons[button];
    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && _buttonsDown[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && _buttonsUp[button];

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _down.Contains(key);
    public bool GetKeyUp(Key key) => _up.Contains(key);

    /// <summary>Down this frame or auto-repeated while held (for editing keys).</summary>
    public bool GetKeyRepeat(Key key) => _down.Contains(key) || _repeat.Contains(key);

    public bool ControlHeld => _held.Contains(Key.LeftControl) || _held.Contains(Key.RightControl) || _held.Contains(Key.LeftSuper) || _held.Contains(Key.RightSuper);

    public void Update()
    {
        _raw.ClearEvents();
        Source.Poll(_raw);

        MousePosition = _raw.MousePosition;
        // The first update has no earlier position, so the delta is zero rather than a jump from
        // the origin to the pointer.
        MouseDelta = _first ? Vector2.Zero : MousePosition - _lastMouse;
        _lastMouse = MousePosition;
        _first = false;
        MouseScrollDelta = _raw.Wheel;

        for (int b = 0; b < 3; b++)
        {
            bool now = _raw.MouseButtons[b];
            // Both edges need the old value, so the stored button is overwritten last. For polls
            // of up, down, down, up, Down is true in the second and Up in the fourth.
            _buttonsDown[b] = now && !_buttons[b];
            _buttonsUp[b] = !now && _buttons[b];
            _buttons[b] = now;
        }

        _down.Clear();
        _up.Clear();
        // Edges are taken against the previous frame's held keys, so _held may be refilled only
        // after the down and up loops.
        foreach (var k in _raw.KeysHeld)
            if (!_held.Contains(k)) _down.Add(k);
        // Such a key is absent from KeysHeld, so it shows in GetKeyDown but not in GetKey.
        foreach (var k in _raw.KeysPressedThisFrame) _down.Add(k); // pressed and released within the frame
        foreach (var k in _held)
            if (!_raw.KeysHeld.Contains(k)) _up.Add(k);
        _held.Clear();
        foreach (var k in _raw.KeysHeld) _held.Add(k);
        _repeat.Clear();
        foreach (var k in _raw.KeysRepeatedThisFrame) _repeat.Add(k);

        _typed.Clear();
        _typed.AddRange(_raw.TypedCharacters);

        UpdateTouches();
    }

    private void UpdateTouches()
    {
        _touches.Clear();
        _contactsScratch.Clear();
        if (_raw.Contacts.Count > 0)
        {
            foreach (var (id, pos) in _raw.Contacts)
            {
                // The first contact in the source's order is taken, chosen anew in each update.
                if (!MultiTouchEnabled && _contactsScratch.Count > 0) break;
                _contactsScratch[id] = pos;
            }
        }
        else if (_buttons[0] || _buttonsUp[0])
        {
            // the mouse is touch 0 while its left button is held (and in the frame it lifts)
            if (_buttons[0]) _contactsScratch[0] = MousePosition;
        }

        // Active touches come first in the list, lifted ones after them. An id unknown to the
        // previous frame begins with zero delta; a known one is Stationary only if its position is
        // exactly equal.
        foreach (var (id, pos) in _contactsScratch)
        {
            if (_lastContacts.TryGetValue(id, out var last))
                _touches.Add(new Touch(id, pos, pos - last, pos == last ? TouchPhase.Stationary : TouchPhase.Moved));
            else
                _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
        }
        foreach (var (id, last) in _lastContacts)
        {
            if (!_contactsScratch.ContainsKey(id))
            {
                // A lifted mouse still has a position, so its last movement counts: held at (10,
                // 10) and released at (14, 10), it ends at (14, 10) with delta (4, 0). A lifted
                // contact is no longer in the poll, so it ends where it was last seen.
                var pos = id == 0 && _raw.Contacts.Count == 0 ? MousePosition : last;
                _touches.Add(new Touch(id, pos, pos - last, TouchPhase.Ended));
            }
        }
        // Replaced only after both loops have read it. Lifted ids drop out here, so Ended is
        // reported for a single frame.
        _lastContacts.Clear();
        foreach (var (id, pos) in _contactsScratch) _lastContacts[id] = pos;
    }

    public string GetClipboardText() => Source.GetClipboardText();
    public void SetClipboardText(string text) => Source.SetClipboardText(text);
}
