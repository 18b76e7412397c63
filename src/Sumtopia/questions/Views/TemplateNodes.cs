using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Questions.Views;

/// <summary>Small helpers that let a template read as one tree: a node, its components, its children.</summary>
internal static class TemplateNodes
{
    public static Node Ui(string name, Vector2 size, Vector2? position = null) =>
        new(name, new RectTransform { SizeDelta = size, AnchoredPosition = position ?? Vector2.Zero });

    public static Node Ui(string name, RectTransform rect) => new(name, rect);

    /// <summary>A node stretched over its parent.</summary>
    public static Node Fill(string name)
    {
        var node = new Node(name, new RectTransform());
        ((RectTransform)node.Transform).Stretch();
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

    public static T Get<T>(this Node root, string path) where T : class =>
        root.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"template '{root.Name}' has no {typeof(T).Name} at '{path}'");

    public static Node NodeAt(this Node root, string path) =>
        root.Find(path) ?? throw new InvalidOperationException($"template '{root.Name}' has no node '{path}'");

    /// <summary>A one-line label in the numbers font; <paramref name="fit"/> makes its width follow the text.</summary>
    public static Node Text(string name, float size, Color color, string text = "", bool fit = true)
    {
        var node = Ui(name, new Vector2(size, size * 1.3f)).With<Label>(l =>
        {
            l.Font = QuestionViewArt.Numbers;
            l.FontSize = size;
            l.Color = color;
            l.WordWrap = false;
            l.Alignment = Alignment.MiddleCenter;
            l.Text = text;
        });
        return fit ? node.With<ContentSizeFitter>(f => { f.HorizontalFit = FitMode.PreferredSize; f.VerticalFit = FitMode.Unconstrained; }) : node;
    }

    public static Node Picture(string name, string sprite, Vector2 size, bool sliced = false) =>
        Ui(name, size).With<Image>(i =>
        {
            i.Sprite = QuestionViewArt.Sprite(sprite);
            i.Type = sliced ? ImageType.Sliced : ImageType.Simple;
            i.PreserveAspect = !sliced;
            i.RaycastTarget = false;
        });

    /// <summary>A node whose children sit side by side, centred.</summary>
    public static Node Row(string name, Vector2 size, float spacing, Alignment alignment = Alignment.MiddleCenter) =>
        Ui(name, size).With<HorizontalLayout>(l => { l.Spacing = spacing; l.ChildAlignment = alignment; });
}
