/*
 * Checks where widgets end up after a layout pass at given screen sizes. Tests build nodes under a
 * UiScene canvas, call Step to run the layout, then read rectangles back from RectTransform. World
 * rectangles are in screen pixels with Y pointing up, while sizes and anchored positions are in
 * canvas units, so the two differ by the canvas ScaleFactor. At 1920 by 1080 that factor is 1,
 * which lets most tests use plain numbers.
 */
using System.Numerics;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.Tests.Support;
using Sumtopia.Engine.UI;

namespace Sumtopia.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The scale is the geometric mean of the width and height ratios to 1920 by 1080. For 2560 by
    /// 1080 these are 1.3333 and 1, and the root of their product is 1.1547.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.6666667f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2560, 1080, 1.1547005f)]
    public void Scaler_and_anchors_place_widgets_on_every_screen(int w, int h, float scale)
    {
        using var ui = new UiScene(w, h);
        // Anchored to the top right with its pivot in the same corner, so the offset of -20 is the
        // gap to the screen edges. At 1280 wide the right edge lies at 1280 - 13.33 = 1266.67.
        var corner = UiScene.Add(ui.Canvas.Node, "Corner", new Vector2(200, 100), new Vector2(1, 1), new Vector2(-20, -20));
        ((RectTransform)corner.Transform).Pivot = new Vector2(1, 1);
        // Stretch sets the side margins, then lowering AnchorMax to the bottom edge turns the bar
        // into a strip. Its width is the parent's minus 40, the sum of both margins, and its
        // height is 50.
        var bar = UiScene.Add(ui.Canvas.Node, "Bar", Vector2.Zero);
        ((RectTransform)bar.Transform).Stretch(left: 10, bottom: 0, right: 30, top: 0);
        ((RectTransform)bar.Transform).AnchorMax = new Vector2(1, 0);
        ((RectTransform)bar.Transform).SizeDelta = new Vector2(-40, 50);
        ui.Game.Step();

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        // The scale is applied through the canvas transform, which is how it reaches the world
        // rectangles of the children.
        Assert.Equal(scale, ui.Canvas.Transform.LocalScale.X, 4);
        var c = ((RectTransform)corner.Transform).WorldRect;
        Assert.Equal(w - 20 * scale, c.XMax, 2);
        Assert.Equal(h - 20 * scale, c.YMax, 2);
        Assert.Equal(200 * scale, c.Width, 2);
        var b = ((RectTransform)bar.Transform).WorldRect;
        Assert.Equal(10 * scale, b.X, 2);
        Assert.Equal(w - 30 * scale, b.XMax, 2);
        Assert.Equal(50 * scale, b.Height, 2);
    }

    [Fact]
    public void Stretched_children_follow_a_screen_resize_and_keep_their_anchored_position()
    {
        using var ui = new UiScene(1920, 1080);
        // Once the anchors span the parent, a negative size means that much smaller than the
        // parent: 1920 - 100 by 1080 - 100.
        var panel = UiScene.Add(ui.Canvas.Node, "Panel", new Vector2(-100, -100));
        var rt = (RectTransform)panel.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.AnchoredPosition = new Vector2(30, 0);
        ui.Game.Step();
        Assert.Equal(new Vector2(1820, 980), rt.Size);
        ui.Game.Host.SetScreenSize(2560, 1080);
        ui.Game.Step();
        // The canvas is now 2560 / 1.1547, about 2217 units wide, so the panel gets about 2117.
        // The division is needed because Size is in canvas units, not pixels.
        Assert.Equal(2560 / ui.Canvas.ScaleFactor - 100, rt.Size.X, 2);
        Assert.Equal(new Vector2(30, 0), rt.AnchoredPosition);
    }

    [Fact]
    public void Setting_a_world_position_moves_the_anchored_position()
    {
        using var ui = new UiScene(1920, 1080);
        // Anchored to the bottom left corner, so at scale 1 the anchored position and the world
        // position have the same numbers.
        var node = UiScene.Add(ui.Canvas.Node, "Dot", new Vector2(10, 10), new Vector2(0, 0));
        ui.Game.Step();
        node.Transform.Position = new Vector3(100, 200, 0);
        Assert.Equal(new Vector2(100, 200), ((RectTransform)node.Transform).AnchoredPosition);
    }

    [Fact]
    public void Layout_groups_place_children_in_rows_columns_and_grids()
    {
        using var ui = new UiScene(1920, 1080);
        var row = UiScene.Add(ui.Canvas.Node, "Row", new Vector2(1000, 100));
        var h = row.AddComponent<HorizontalLayout>();
        h.Spacing = 10;
        // Offsets the first child by 5. With widths of 100 and 110 and a spacing of 10, the next
        // ones start at 115 and 235.
        h.Padding = new Padding(Left: 5);
        var col = UiScene.Add(ui.Canvas.Node, "Col", new Vector2(200, 1000));
        var v = col.AddComponent<VerticalLayout>();
        v.Spacing = 20;
        // Three cells and two gaps take 3 * 100 + 2 * 10 = 320 of the 330 available, so the fourth
        // child wraps to a second row.
        var grid = UiScene.Add(ui.Canvas.Node, "Grid", new Vector2(330, 500));
        var g = grid.AddComponent<GridLayout>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 10);
        for (int i = 0; i < 3; i++)
        {
            UiScene.Add(row, $"r{i}", new Vector2(100 + i * 10, 40));
            UiScene.Add(col, $"c{i}", new Vector2(50, 30));
        }
        for (int i = 0; i < 4; i++) UiScene.Add(grid, $"g{i}", Vector2.One);
        ui.Game.Step();

        // These look nodes up by name and return world edges; the assertions subtract the
        // container's edge, so its place on screen doesn't matter.
        float Left(string n) => ((RectTransform)ui.Game.Get(n).Transform).WorldRect.X;
        float Top(string n) => ((RectTransform)ui.Game.Get(n).Transform).WorldRect.YMax;
        float rowLeft = ((RectTransform)row.Transform).WorldRect.X, colTop = ((RectTransform)col.Transform).WorldRect.YMax;
        Assert.Equal(new[] { 5f, 115f, 235f }, new[] { "r0", "r1", "r2" }.Select(n => MathF.Round(Left(n) - rowLeft)));
        // Each row takes 30 plus a spacing of 20, and goes down from the top, hence the negative
        // steps of 50.
        Assert.Equal(new[] { 0f, -50f, -100f }, new[] { "c0", "c1", "c2" }.Select(n => MathF.Round(Top(n) - colTop)));
        float gx = ((RectTransform)grid.Transform).WorldRect.X, gy = ((RectTransform)grid.Transform).WorldRect.YMax;
        Assert.Equal((0f, 0f), (Left("g0") - gx, Top("g0") - gy));
        Assert.Equal((220f, 0f), (Left("g2") - gx, Top("g2") - gy));
        // The second grid row starts one cell height and one gap lower: 50 + 10 = 60.
        Assert.Equal((0f, -60f), (MathF.Round(Left("g3") - gx), MathF.Round(Top("g3") - gy)));
    }

    [Fact]
    public void Content_size_fitter_grows_with_its_layout()
    {
        using var ui = new UiScene(1920, 1080);
        var content = UiScene.Add(ui.Canvas.Node, "Content", new Vector2(300, 10));
        var v = content.AddComponent<VerticalLayout>();
        v.Spacing = 5;
        v.Padding = new Padding(Top: 10, Bottom: 10);
        content.AddComponent<ContentSizeFitter>();
        for (int i = 0; i < 4; i++) UiScene.Add(content, $"i{i}", new Vector2(300, 100));
        ui.Game.Step();
        // Padding of 10 + 10, four children of 100 and three gaps of 5 make 435, replacing the
        // starting height of 10.
        Assert.Equal(20 + 400 + 15, ((RectTransform)content.Transform).Size.Y, 2);
    }

    [Fact]
    public void Label_best_fit_and_preferred_width_work_headless()
    {
        using var ui = new UiScene(1920, 1080);
        var label = UiScene.AddWith<Label>(ui.Canvas.Node, "Title", new Vector2(300, 60));
        label.Font = TestFonts.Andika;
        label.Text = "Hủy kết bạn với Bob?";
        label.BestFit = true;
        // Only the upper bound for the search; the 300 by 60 box is what forces a smaller size.
        label.MaxSize = 80;
        ui.Game.Step();
        Assert.True(label.ResolvedFontSize < 40, $"best fit shrank the text to {label.ResolvedFontSize}");
        Assert.True(label.Layout.ContentWidth <= 300);
        // Preferred width is measured at the set FontSize, not at the size best fit settled on, so
        // it doesn't depend on the current box.
        Assert.Equal(TestFonts.Andika.Measure("Hủy kết bạn với Bob?", label.FontSize), label.PreferredWidth, 2);
    }

    [Fact]
    public void Label_sized_by_a_fitter_measures_without_allocating_each_frame()
    {
        using var ui = new UiScene(1920, 1080);
        var label = UiScene.AddWith<Label>(ui.Canvas.Node, "Chip", new Vector2(10, 60));
        label.Font = TestFonts.Andika;
        label.Text = "Hủy kết bạn";
        label.Node.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        ui.Game.Step();
        var pass = ui.Game.Presentation().Ui;
        // The first refresh may allocate while it builds its caches; the ten that follow are
        // measured and must not.
        pass.Refresh();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) pass.Refresh();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The fitter has replaced the starting width of 10 with the measured text width, which
        // shows that the label was really being sized by its text.
        Assert.Equal(TestFonts.Andika.Measure("Hủy kết bạn", label.FontSize), ((RectTransform)label.Transform).Size.X, 2);
    }
}
