/*
 * Forwards static input queries to one InputState per thread. Nothing is cached here, so answers
 * change only when that state is updated or replaced.
 */
using System.Numerics;

namespace Sumtopia.Engine.Input;

/// <summary>The current frame's input for game code; the host's input system sets <see cref="Current"/>.</summary>
public static class Input
{
    /// <summary>
    /// A state set on the game thread is not seen by other threads. A thread that never set one, or
    /// set null, gets its own state over an empty script on first read, so queries report no input
    /// instead of failing.
    /// </summary>
    [ThreadStatic] private static InputState? _current;

    public static InputState Current
    {
        get => _current ??= new InputState(new ScriptedInputSource());
        set => _current = value;
    }

    public static Vector2 MousePosition => Current.MousePosition;
    public static Vector2 MouseScrollDelta => Current.MouseScrollDelta;
    public static int TouchCount => Current.TouchCount;
    public static Touch GetTouch(int index) => Current.GetTouch(index);
    public static bool GetMouseButton(int button) => Current.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => Current.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => Current.GetMouseButtonUp(button);
    public static bool GetKey(Key key) => Current.GetKey(key);
    public static bool GetKeyDown(Key key) => Current.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => Current.GetKeyUp(key);

    /// <summary>
    /// Stored in the current state, so replacing Current also replaces this setting.
    /// </summary>
    public static bool MultiTouchEnabled
    {
        get => Current.MultiTouchEnabled;
        set => Current.MultiTouchEnabled = value;
    }
}
