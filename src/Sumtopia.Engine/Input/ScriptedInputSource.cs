/*
 * Plays back input that code sets through its methods. Pointer, buttons, held keys and contacts
 * persist and are copied out on each poll, while wheel, taps and typed text are handed over once
 * and then emptied. Only the state at the moment of a poll is seen, so a button pressed and
 * released between two polls leaves no trace; run a frame in between.
 */
using System.Numerics;

namespace Sumtopia.Engine.Input;

/// <summary>
/// Input for tests and headless runs: held state that stays until changed, and one-frame events (typed text,
/// wheel, key taps) delivered at the next poll.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly bool[] _buttons = new bool[3];
    private readonly HashSet<Key> _held = new();
    private readonly Queue<int> _typed = new();
    private readonly List<Key> _taps = new();
    private readonly Dictionary<int, Vector2> _contacts = new();
    private Vector2 _wheel;

    public Vector2 PointerPosition { get; private set; }
    public string Clipboard { get; set; } = "";

    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <summary>
    /// Without a position the pointer stays where it is. The button must be 0 to 2, or the array
    /// access throws.
    /// </summary>
    public void PressPointer(Vector2? at = null, int button = 0)
    {
        if (at is { } p) PointerPosition = p;
        _buttons[button] = true;
    }

    public void ReleasePointer(Vector2? at = null, int button = 0)
    {
        if (at is { } p) PointerPosition = p;
        _buttons[button] = false;
    }

    public bool IsPointerPressed(int button = 0) => _buttons[button];

    /// <summary>
    /// Adds up until the next poll: two calls with y = 1 arrive as one wheel movement of 2.
    /// </summary>
    public void Scroll(float y, float x = 0) => _wheel += new Vector2(x, y);

    public void HoldKey(Key key) => _held.Add(key);
    public void ReleaseKey(Key key) => _held.Remove(key);

    /// <summary>Pressed and released within one frame.</summary>
    public void TapKey(Key key) => _taps.Add(key);

    public void Type(string text)
    {
        // Enumerating runes queues whole code points, so a character stored as a surrogate pair
        // arrives as one entry, not two.
        foreach (var rune in text.EnumerateRunes()) _typed.Enqueue(rune.Value);
    }

    public void TypeCodepoint(int codepoint) => _typed.Enqueue(codepoint);

    /// <summary>Touch screen contacts; while any exist the mouse is not reported as a touch.</summary>
    public void SetContact(int id, Vector2 position) => _contacts[id] = position;
    public void LiftContact(int id) => _contacts.Remove(id);

    public void Poll(RawInput raw)
    {
        raw.MousePosition = PointerPosition;
        for (int b = 0; b < 3; b++) raw.MouseButtons[b] = _buttons[b];
        raw.Wheel = _wheel;
        _wheel = Vector2.Zero;
        raw.KeysHeld.Clear();
        foreach (var k in _held) raw.KeysHeld.Add(k);
        // Taps go only into the pressed events, not into KeysHeld, so they do not read as held.
        foreach (var k in _taps) raw.KeysPressedThisFrame.Add(k);
        _taps.Clear();
        while (_typed.Count > 0) raw.TypedCharacters.Add(_typed.Dequeue());
        // Rebuilt from scratch, so a contact lifted since the last poll disappears and InputState
        // can report its end.
        raw.Contacts.Clear();
        foreach (var (id, pos) in _contacts) raw.Contacts.Add((id, pos));
    }

    public string GetClipboardText() => Clipboard;
    public void SetClipboardText(string text) => Clipboard = text;
}
