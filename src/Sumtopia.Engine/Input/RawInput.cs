using System.Numerics;

namespace Sumtopia.Engine.Input;

/// <summary>What an input source reports for one frame: held state plus the frame's events.</summary>
public sealed class RawInput
{
    public Vector2 MousePosition;
    public readonly bool[] MouseButtons = new bool[3];
    public Vector2 Wheel;
    public readonly HashSet<Key> KeysHeld = new();
    public readonly HashSet<Key> KeysPressedThisFrame = new();
    /// <summary>Keys the system auto-repeats this frame while held.</summary>
    public readonly HashSet<Key> KeysRepeatedThisFrame = new();
    public readonly List<int> TypedCharacters = new();
    /// <summary>Contacts of a touch screen (id, position); empty on a desktop.</summary>
    public readonly List<(int Id, Vector2 Position)> Contacts = new();

    public void ClearEvents()
    {
        Wheel = Vector2.Zero;
        KeysPressedThisFrame.Clear();
        KeysRepeatedThisFrame.Clear();
        TypedCharacters.Clear();
    }
}
