using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Tests.Support;

/// <summary>Checks on a laid-out view: what it draws stays inside it and nothing covers anything else.</summary>
public static class Layout
{
    private const float Tolerance = 0.5f;

    /// <param name="background">Names of full-size pictures that other parts are drawn on.</param>
    public static void AssertApart(Node view, params string[] background)
    {
        var area = Bounds(view);
        var parts = Drawn(view).Where(n => n != view && !background.Contains(n.Name)).ToList();
        Assert.NotEmpty(parts);
        foreach (var part in parts)
        {
            Assert.True(Inside(Bounds(part), area), $"{part.Name} leaves {view.Name}");
            // a text wider than its rectangle would spill over its neighbours
            if (part.GetComponent<Label>() is { } label)
                Assert.True(label.PreferredWidth <= Bounds(part).Width + Tolerance, $"{part.Name} '{label.Text}' is wider than its box");
        }
        for (var i = 0; i < parts.Count; i++)
        {
            for (var j = i + 1; j < parts.Count; j++)
            {
                if (parts[i].IsChildOf(parts[j]) || parts[j].IsChildOf(parts[i])) continue;
                Assert.False(Overlap(Bounds(parts[i]), Bounds(parts[j])), $"{parts[i].Name} overlaps {parts[j].Name} in {view.Name}");
            }
        }
    }

    public static Rect Bounds(Node node) => ((RectTransform)node.Transform).WorldRect;

    // the nodes of the graphics that draw something
    private static IEnumerable<Node> Drawn(Node root)
    {
        foreach (var graphic in root.GetComponentsInChildren<Graphic>())
        {
            if (graphic.Color.A <= 0) continue;
            if (graphic is Label label && label.Text.Length == 0) continue;
            yield return graphic.Node;
        }
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - Tolerance && inner.Y >= outer.Y - Tolerance
        && inner.XMax <= outer.XMax + Tolerance && inner.YMax <= outer.YMax + Tolerance;

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.XMax - Tolerance && b.X < a.XMax - Tolerance && a.Y < b.YMax - Tolerance && b.Y < a.YMax - Tolerance;
}
