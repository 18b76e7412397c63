using System.Numerics;
using Sumtopia.Engine.Input;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Engine.Testing;

/// <summary>Drives the UI of a headless game as a player would: pointer presses, drags, wheel, typing.</summary>
public static class UiDriver
{
    public static Presentation Presentation(this HeadlessGame game) => Rendering.Presentation.EnsureInstalled(game.Host);

    public static ScriptedInputSource Pointer(this HeadlessGame game) =>
        game.Presentation().Scripted ?? throw new InvalidOperationException("this host has no scripted input");

    /// <summary>Screen pixel (y down) of the centre of a node's rectangle.</summary>
    public static Vector2 ScreenPointOf(this HeadlessGame game, Node node)
    {
        game.Presentation().Ui.Refresh();
        if (node.Transform is not RectTransform rt) throw new InvalidOperationException($"'{node.Name}' is not a UI node");
        var c = rt.TransformPoint(new Vector3(rt.Rect.Center, 0));
        return new Vector2(c.X, game.Presentation().Backend.ScreenHeight - c.Y);
    }

    /// <summary>The graphic a tap at the screen point would hit.</summary>
    public static Graphic? HitAt(this HeadlessGame game, Vector2 screen)
    {
        game.Presentation().Ui.Refresh();
        return game.Presentation().Ui.Raycast(screen);
    }

    /// <summary>Presses and releases at the point over two frames.</summary>
    public static void ClickAt(this HeadlessGame game, Vector2 screen)
    {
        var p = game.Pointer();
        p.MovePointer(screen);
        game.Step();
        p.PressPointer(screen);
        game.Step();
        p.ReleasePointer(screen);
        game.Step();
    }

    /// <summary>Taps the centre of the named node; returns the graphic the tap hit (a popup may cover it).</summary>
    public static Graphic? Click(this HeadlessGame game, string name) => game.Click(game.Get(name));

    public static Graphic? Click(this HeadlessGame game, Component component) => game.Click(component.Node);

    public static Graphic? Click(this HeadlessGame game, Node node)
    {
        var at = game.ScreenPointOf(node);
        var hit = game.HitAt(at);
        game.ClickAt(at);
        return hit;
    }

    /// <summary>Drags from one screen point to another in <paramref name="steps"/> frames, then releases.</summary>
    public static void Drag(this HeadlessGame game, Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        var p = game.Pointer();
        p.PressPointer(from);
        game.Step();
        for (int i = 1; i <= steps; i++)
        {
            p.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            game.Step();
        }
        if (!release) return;
        p.ReleasePointer(to);
        game.Step();
    }

    /// <summary>Turns the wheel over the named node (positive scrolls up).</summary>
    public static void Scroll(this HeadlessGame game, string name, float notches)
    {
        var p = game.Pointer();
        p.MovePointer(game.ScreenPointOf(game.Get(name)));
        game.Step();
        p.Scroll(notches);
        game.Step();
    }

    /// <summary>Taps the named text input and types <paramref name="text"/> into it.</summary>
    public static TextInput TypeInto(this HeadlessGame game, string name, string text, bool submit = false)
    {
        var input = game.Get(name).GetComponent<TextInput>() ?? throw new InvalidOperationException($"'{name}' has no TextInput");
        if (!input.IsFocused) game.Click(input);
        game.Pointer().Type(text);
        game.Step();
        if (submit) game.TapKey(Key.Enter);
        return input;
    }

    public static void TapKey(this HeadlessGame game, Key key)
    {
        game.Pointer().TapKey(key);
        game.Step();
    }

    /// <summary>The text of the named node's label (or of the first label under it).</summary>
    public static string ReadLabel(this HeadlessGame game, string name)
    {
        var node = game.Get(name);
        var label = node.GetComponent<Label>() ?? node.GetComponentInChildren<Label>(includeInactive: true)
            ?? throw new InvalidOperationException($"'{name}' has no label");
        return label.Text;
    }

    public static bool IsPointerOverUI(this HeadlessGame game) =>
        game.Host.GetSystem<UiEventSystem>()?.IsPointerOverUI() ?? false;
}
