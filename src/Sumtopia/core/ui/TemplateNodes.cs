using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Core.Ui;

/// <summary>
/// The template kit: a template reads as one tree, each node made by a factory here, given its components by the
/// steps, its children by <see cref="Children"/>, and wired to its logic component by <see cref="Bind{T}"/>.
/// </summary>
public static class TemplateNodes
{
    public const string TitleFont = "Quicksand-Bold";
    public const string BodyFont = "Andika-Regular";

    /// <summary>Digits are set in Andika, made for children learning to read.</summary>
    public const string NumbersFont = "Andika-Bold";

    /// <summary>A rectangle anchored at one point of its parent (the centre by default).</summary>
    public static Node Ui(string name, Vector2 size, Vector2? position = null, Vector2? anchor = null) =>
        new(name, new RectTransform { Anchor = anchor ?? new Vector2(0.5f, 0.5f), SizeDelta = size, AnchoredPosition = position ?? Vector2.Zero });

    public static Node Ui(string name, RectTransform rect) => new(name, rect);

    /// <summary>A node stretched over its parent, with insets (left, bottom, right, top).</summary>
    public static Node Fill(string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var node = new Node(name, new RectTransform());
        ((RectTransform)node.Transform).Stretch(left, bottom, right, top);
        return node;
    }

    public static Node With<T>(this Node node, Action<T>? setup = null) where T : Component, new()
    {
        var component = node.AddComponent<T>();
        setup?.Invoke(component);
        return node;
    }

    public static Node Children(this Node node, params Node[] children)
    {
        foreach (var child in children) child.SetParent(node, worldPositionStays: false);
        return node;
    }

    /// <summary>Runs <paramref name="bind"/> on the root's component once the tree is complete (to wire fields to children).</summary>
    public static Node Bind<T>(this Node node, Action<T, Node> bind) where T : class
    {
        var component = node.GetComponent<T>() ?? throw new InvalidOperationException($"'{node.Name}' has no {typeof(T).Name}");
        bind(component, node);
        return node;
    }

    /// <summary>Starts hidden (overlays, dim backgrounds).</summary>
    public static Node Hidden(this Node node)
    {
        node.SetActive(false);
        return node;
    }

    public static T Get<T>(this Node root, string path) where T : class =>
        root.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"template '{root.Name}' has no {typeof(T).Name} at '{path}'");

    public static Node NodeAt(this Node root, string path) =>
        root.Find(path) ?? throw new InvalidOperationException($"template '{root.Name}' has no node '{path}'");

    /// <summary>Shows a shipped sprite, nine-sliced when the sprite has borders; it takes taps only when asked.</summary>
    public static Node Sprite(this Node node, string sprite, Color? color = null, bool raycast = false) =>
        node.With<Image>(i =>
        {
            i.Sprite = CoreAssets.Sprite(sprite);
            i.Type = i.Sprite.HasBorder ? ImageType.Sliced : ImageType.Simple;
            i.Color = color ?? Color.White;
            i.RaycastTarget = raycast;
        });

    /// <summary>A plain colour that takes every tap over it.</summary>
    public static Node Blocker(this Node node, Color color) =>
        node.With<Image>(i =>
        {
            i.Color = color;
            i.RaycastTarget = true;
        });

    /// <summary>A label in the title or the body font that lets taps through.</summary>
    public static Node Label(this Node node, string text, float size, Color color, bool title = false,
        Alignment alignment = Alignment.MiddleCenter, Action<Label>? setup = null) =>
        node.With<Label>(l =>
        {
            l.Font = FontLibrary.Load(title ? TitleFont : BodyFont);
            l.FontSize = size;
            l.Color = color;
            l.Alignment = alignment;
            l.RaycastTarget = false;
            l.Text = text;
            setup?.Invoke(l);
        });

    /// <summary>A one-line label in the numbers font; <paramref name="fit"/> makes its width follow the text.</summary>
    public static Node Text(string name, float size, Color color, string text = "", bool fit = true)
    {
        var node = Ui(name, new Vector2(size, size * 1.3f)).With<Label>(l =>
        {
            l.Font = FontLibrary.Load(NumbersFont);
            l.FontSize = size;
            l.Color = color;
            l.WordWrap = false;
            l.Alignment = Alignment.MiddleCenter;
            l.Text = text;
        });
        return fit ? node.With<ContentSizeFitter>(f => { f.HorizontalFit = FitMode.PreferredSize; f.VerticalFit = FitMode.Unconstrained; }) : node;
    }

    /// <summary>A picture that keeps its aspect, or a stretched nine-slice; it lets taps through.</summary>
    public static Node Picture(string name, string sprite, Vector2 size, bool sliced = false) =>
        Ui(name, size).With<Image>(i =>
        {
            i.Sprite = CoreAssets.Sprite(sprite);
            i.Type = sliced ? ImageType.Sliced : ImageType.Simple;
            i.PreserveAspect = !sliced;
            i.RaycastTarget = false;
        });

    /// <summary>A node whose children sit side by side, centred.</summary>
    public static Node Row(string name, Vector2 size, float spacing, Alignment alignment = Alignment.MiddleCenter) =>
        Ui(name, size).With<HorizontalLayout>(l => { l.Spacing = spacing; l.ChildAlignment = alignment; });

    /// <summary>A coloured button with a white caption.</summary>
    public static Node TextButton(string name, string caption, string sprite, Vector2 size, Vector2 position) =>
        Ui(name, size, position)
            .Sprite(sprite, raycast: true)
            .With<Button>()
            .Children(Fill("Caption", 16, 14, 16, 6).Label(caption, 40, Palette.White, title: true))
            .Bind<Button>((b, n) => b.TargetGraphic = n.GetComponent<Image>());

    /// <summary>A round button with an icon.</summary>
    public static Node IconButton(string name, string icon, string sprite, float size, Vector2 position, Vector2? anchor = null) =>
        Ui(name, new Vector2(size), position, anchor)
            .Sprite(sprite, raycast: true)
            .With<Button>()
            .Children(Fill("Icon", size * 0.2f, size * 0.24f, size * 0.2f, size * 0.16f).Sprite(icon))
            .Bind<Button>((b, n) => b.TargetGraphic = n.GetComponent<Image>());

    /// <summary>
    /// A popup: a full-screen root carrying the popup component (it scales about the screen's centre) and a cream
    /// panel that takes the taps, holding <paramref name="content"/>.
    /// </summary>
    public static Node Popup<T>(Vector2 panelSize, params Node[] content) where T : Component, new() =>
        Fill(typeof(T).Name)
            .With<T>()
            .Children(Ui("Panel", panelSize).Sprite("UI/panel", raycast: true).Children(content));

    /// <summary>The orange title plate across the top edge of a layer's panel, <paramref name="y"/> above its centre.</summary>
    public static Node Header(string title, float fontSize, float y) =>
        Ui("Header", new Vector2(820, 140), new Vector2(0, y))
            .Sprite("UI/panel_header")
            .Children(Fill("Title", 60, 38, 60, 18).Label(title, fontSize, Palette.White, title: true));

    /// <summary>The yellow close button in a popup panel's top right corner.</summary>
    public static Node CloseButton() =>
        IconButton("CloseButton", "Sprites/Icons/close", "UI/button_round_yellow", 112, new Vector2(-18, -18), new Vector2(1, 1));
}
