/*
 * Copies raylib's current keyboard, mouse and touch state into a RawInput on each poll. Positions
 * pass through the render backend, which turns window coordinates into those of the game area.
 * Held keys and contacts are cleared here because RawInput.ClearEvents leaves them alone, while
 * the event collections are only added to and must arrive empty.
 */
using System.Numerics;
using Sumtopia.Engine.Rendering;
using Raylib = Raylib_cs.Raylib;

namespace Sumtopia.Engine.Input;

/// <summary>Keyboard, mouse and touch of the raylib window, mapped into the letterboxed game area.</summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Key values are cast straight to raylib's key codes in Poll, so a new Key member must carry
    /// the matching number.
    /// </summary>
    private static readonly Key[] Watched = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private readonly IRenderBackend _backend;

    public RaylibInputSource(IRenderBackend backend)
    {
        _backend = backend;
    }

    public void Poll(RawInput raw)
    {
        raw.MousePosition = _backend.WindowToScreen(Raylib.GetMousePosition());
        // The button index is raylib's own numbering: 0 left, 1 right, 2 middle.
        for (int b = 0; b < 3; b++) raw.MouseButtons[b] = Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)b);
        raw.Wheel = Raylib.GetMouseWheelMoveV();
        raw.KeysHeld.Clear();
        foreach (var k in Watched)
        {
            if (Raylib.IsKeyDown((Raylib_cs.KeyboardKey)(int)k)) raw.KeysHeld.Add(k);
            if (Raylib.IsKeyPressed((Raylib_cs.KeyboardKey)(int)k)) raw.KeysPressedThisFrame.Add(k);
            if (Raylib.IsKeyPressedRepeat((Raylib_cs.KeyboardKey)(int)k)) raw.KeysRepeatedThisFrame.Add(k);
        }
        // raylib queues typed characters and returns 0 once the queue is empty, so the loop
        // collects all of them in order.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) raw.TypedCharacters.Add(c);
        raw.Contacts.Clear();
        int touches = Raylib.GetTouchPointCount();
        // raylib reports the held mouse as touch point 0 on desktops; keep the mouse path for that case
        if (touches > 1)
        {
            for (int i = 0; i < touches; i++)
                raw.Contacts.Add((Raylib.GetTouchPointId(i), _backend.WindowToScreen(Raylib.GetTouchPosition(i))));
        }
    }

    public string GetClipboardText()
    {
        // Clipboard content that is missing or cannot be read counts as empty text, so pasting
        // does not interrupt the frame.
        try { return Raylib.GetClipboardText_() ?? ""; }
        catch (Exception e) when (e is not OutOfMemoryException) { return ""; }
    }

    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);
}
