/*
 * Sets up a headless game with an emptied scene and one canvas, then offers helpers that hang
 * rect-transform nodes, buttons and blocking images below that canvas or below a given parent. The
 * constructor fixes the screen size before it creates the canvas. The scene owns its game, so a
 * test must dispose the scene to end the game.
 */
using System.Numerics;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.UI;

namespace Sumtopia.Engine.Tests.Support;

/// <summary>A headless game with one scaled canvas (1920x1080 reference, match 0.5) to build widgets on.</summary>
public sealed class UiScene : IDisposable
{
    public UiScene(int width = 1280, int height = 720)
    {
        Game = new HeadlessGame();
        Game.Host.SetScreenSize(width, height);
        Game.EmptyScene();
        Canvas = NewCanvas("Canvas", 0);
    }

    public HeadlessGame Game { get; }
    public Canvas Canvas { get; }

    /// <summary>
    /// Each canvas made here gets the same scaler match, so canvases differ only in name and
    /// sorting order; the constructor's own canvas has order 0.
    /// </summary>
    public Canvas NewCanvas(string name, int order)
    {
        var node = new Node(name, new RectTransform());
        var canvas = node.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        var scaler = node.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>
    /// Without an anchor the node sits at (0.5, 0.5), the middle of its parent, and without pos it
    /// has no offset from there.
    /// </summary>
    public static Node Add(Node parent, string name, Vector2 size, Vector2? anchor = null, Vector2? pos = null)
    {
        var node = new Node(name, new RectTransform { Anchor = anchor ?? new Vector2(0.5f, 0.5f), SizeDelta = size, AnchoredPosition = pos ?? Vector2.Zero });
        node.SetParent(parent, false);
        return node;
    }

    public static T AddWith<T>(Node parent, string name, Vector2 size, Vector2? anchor = null, Vector2? pos = null) where T : Component, new() =>
        Add(parent, name, size, anchor, pos).AddComponent<T>();

    public Button Button(string name, Vector2 size, Vector2? pos = null, Node? parent = null)
    {
        var node = Add(parent ?? Canvas.Node, name, size, null, pos);
        node.AddComponent<Image>();
        return node.AddComponent<Button>();
    }

    /// <summary>A full-screen transparent image that takes every tap.</summary>
    public Image Blocker(string name, Node? parent = null)
    {
        var node = Add(parent ?? Canvas.Node, name, Vector2.Zero);
        ((RectTransform)node.Transform).Stretch();
        var image = node.AddComponent<Image>();
        image.Color = Color.Clear;
        return image;
    }

    public void Dispose() => Game.Dispose();
}
