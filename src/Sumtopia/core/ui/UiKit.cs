/*
 * Builds UI nodes in code, attaching each one to its parent straight away. Rect and Fill make an
 * empty positioned node; Picture, Blocker and Text add one graphic to a node the caller already
 * has and return that component for further setup. TextButton and IconButton combine these steps
 * and return the Button, whose node is the new root. The class keeps no state between calls.
 */
using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Core.Ui;

/// <summary>Small builders for screen templates: rectangles, pictures, texts and buttons in the game's look.</summary>
public static class UiKit
{
    public const string TitleFont = "Quicksand-Bold";
    public const string BodyFont = "Andika-Regular";

    public static readonly Color Ink = Color.FromBytes(0x3B, 0x35, 0x61);
    public static readonly Color InkSoft = Color.FromBytes(0x6F, 0x6A, 0x92);
    public static readonly Color Cream = Color.FromBytes(0xFF, 0xF8, 0xEC);

    /// <summary>A rectangle under <paramref name="parent"/>, anchored at one point (centre by default).</summary>
    public static Node Rect(Node parent, string name, Vector2 size, Vector2? position = null, Vector2? anchor = null)
    {
        var node = new Node(name, new RectTransform { Anchor = anchor ?? new Vector2(0.5f, 0.5f), SizeDelta = size, AnchoredPosition = position ?? Vector2.Zero });
        // Passing false places the node relative to its new parent, so the size and anchored
        // position set above keep their meaning there.
        node.SetParent(parent, false);
        return node;
    }

    /// <summary>A rectangle filling <paramref name="parent"/>, with insets (left, bottom, right, top).</summary>
    public static Node Fill(Node parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var rect = new RectTransform();
        var node = new Node(name, rect);
        node.SetParent(parent, false);
        // Stretching comes after parenting, as the insets are measured from the parent's edges.
        rect.Stretch(left, bottom, right, top);
        return node;
    }

    public static Image Picture(Node node, string sprite, Color? color = null, bool raycast = false)
    {
        var image = node.AddComponent<Image>();
        image.Sprite = CoreAssets.Sprite(sprite);
        // Reads the sprite assigned just above, so that assignment must stay first.
        image.Type = image.Sprite.HasBorder ? ImageType.Sliced : ImageType.Simple;
        image.Color = color ?? Color.White;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A plain colour that takes every tap over it.</summary>
    public static Image Blocker(Node node, Color color)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = true;
        return image;
    }

    public static Label Text(Node node, string text, float size, Color color, bool title = false, Alignment alignment = Alignment.MiddleCenter)
    {
        var label = node.AddComponent<Label>();
        label.Font = FontLibrary.Load(title ? TitleFont : BodyFont);
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        label.Text = text;
        return label;
    }

    /// <summary>A coloured button with a white caption.</summary>
    public static Button TextButton(Node parent, string name, string caption, string sprite, Vector2 size, Vector2 position)
    {
        var node = Rect(parent, name, size, position);
        var image = Picture(node, sprite, raycast: true);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        // The bottom inset is 8 larger than the top one, which lifts the caption's centre by 4; a
        // 220 by 70 button leaves it 188 by 50.
        Text(Fill(node, "Caption", 16, 14, 16, 6), caption, 40, Color.White, title: true);
        return button;
    }

    /// <summary>A round button with an icon.</summary>
    public static Button IconButton(Node parent, string name, string icon, string sprite, float size, Vector2 position, Vector2? anchor = null)
    {
        var node = Rect(parent, name, new Vector2(size), position, anchor);
        var image = Picture(node, sprite, raycast: true);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        // Insets scale with the button: at size 100 they are 20, 24, 20 and 16, giving a 60 by 60
        // icon centred 4 above the middle. The icon keeps raycast off, so taps land on the
        // button's own image.
        Picture(Fill(node, "Icon", size * 0.2f, size * 0.24f, size * 0.2f, size * 0.16f), icon);
        return button;
    }
}
