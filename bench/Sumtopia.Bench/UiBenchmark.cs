/*
 * Builds one grid screen and measures it in one of two ways, chosen by the --window flag. The
 * headless way times the UI steps by themselves and then whole host frames, with allocation for
 * both; the window way counts drawn frames per second. Both use BuildScreen, so they work on the
 * same widgets, and both run some frames untimed first. There is no target here: the exit code is
 * 0 whenever the run completes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.Tweens;
using Sumtopia.Engine.UI;

namespace Sumtopia.Bench;

/// <summary>A screen of 300 widgets: headless per-frame cost of layout, hit testing and tweens; drawn FPS with a window.</summary>
public sealed class UiBenchmark : IBenchmark
{
    public string Name => "ui";
    public string Description => "300-widget screen: headless layout+hit test+tweens per frame; add --window for drawn FPS";

    public Task<int> RunAsync(string[] args)
    {
        bool window = args.Contains("--window");
        return Task.FromResult(window ? RunWindow() : RunHeadless());
    }

    /// <summary>
    /// Each of the 100 cells brings three graphics, a button image, a label and an icon, which
    /// makes the 300 widgets.
    /// </summary>
    private static void BuildScreen(Scene scene)
    {
        var canvasNode = new Node("Canvas", new RectTransform());
        scene.Add(canvasNode);
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var grid = new Node("Grid", new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(-40, -40) });
        grid.SetParent(canvasNode, false);
        var layout = grid.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(150, 60);
        layout.Spacing = new Vector2(8, 8);
        for (int i = 0; i < 100; i++)
        {
            var cell = new Node($"Button{i}", new RectTransform());
            cell.SetParent(grid, false);
            var img = cell.AddComponent<Image>();
            // Green steps through 0.5, 0.6, 0.7, 0.8 and 0.9 by column index modulo 5, so
            // neighbouring cells differ.
            img.Color = new Color(0.3f, 0.5f + (i % 5) * 0.1f, 0.9f);
            cell.AddComponent<Button>();
            var text = new Node("Label", new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
            text.SetParent(cell, false);
            var label = text.AddComponent<Label>();
            label.Text = $"Item {i}";
            label.FontSize = 28;
            var icon = new Node("Icon", new RectTransform { SizeDelta = new Vector2(20, 20), Anchor = new Vector2(0, 1) });
            icon.SetParent(cell, false);
            icon.AddComponent<Image>().Color = Color.Yellow;
            // This tween and the colour tween below repeat without end, so 200 tweens are still at
            // work in the last measured frame; with a finite count they would run out after a
            // second or two and the later frames would be cheaper.
            icon.Transform.TweenPunchScale(new Vector3(0.2f), 1f).SetLoops(-1);
            img.TweenColor(Color.White, 2f).SetLoops(-1, LoopType.Yoyo);
        }
    }

    private static int RunHeadless()
    {
        using var game = new HeadlessGame();
        game.Host.SetScreenSize(1920, 1080);
        game.Open("Bench", BuildScreen);
        var p = game.Presentation();
        var pointer = game.Pointer();
        // Lets the scene load and its first layout happen before anything is timed.
        game.Step(120);
        const int frames = 2000;
        var ui = p.Ui;
        var sw = Stopwatch.StartNew();
        // Read after the Stopwatch has been created, so that object is not counted as the frames'
        // allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            // Sweeps the pointer across the 1920x1080 screen so that hit tests meet different
            // widgets. The remainder keeps it inside: at i = 300 x is 2100 % 1920 = 180 and y is
            // 900.
            pointer.MovePointer(new Vector2(i * 7 % 1920, i * 3 % 1080));
            // Layout is refreshed before the hit test so the ray meets current rectangles; what
            // the tweens change afterwards is picked up by the next pass's refresh.
            ui.Refresh();
            ui.Raycast(pointer.PointerPosition);
            p.Tweens.Update(1f / 60, 1f / 60);
        }
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // whole frames through the host too (input, events, behaviours, tweens, null drawing)
        var sw2 = Stopwatch.StartNew();
        long before2 = GC.GetAllocatedBytesForCurrentThread();
        // These frames follow on from the same game, with the pointer left where the loop above
        // put it.
        game.Step(frames);
        sw2.Stop();
        long allocated2 = GC.GetAllocatedBytesForCurrentThread() - before2;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ui headless: {ui.VisibleGraphicCount} graphics, layout+hit test+tweens {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us/frame, {allocated / (double)frames:0.##} bytes/frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ui headless: whole host frame {sw2.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us/frame, {allocated2 / (double)frames:0.##} bytes/frame"));
        return 0;
    }

    private static int RunWindow()
    {
        using var host = new WindowHost(new LaunchOptions(), 1280, 720, "ui bench", targetFps: 0);
        host.Scenes.Register("Bench", BuildScreen);
        host.Scenes.LoadAsync("Bench").Forget("bench scene");
        // The first 60 frames take in scene loading and first-time drawing work, which would
        // otherwise lower the average.
        host.Run(60);
        var sw = Stopwatch.StartNew();
        const int frames = 600;
        host.Run(frames);
        sw.Stop();
        // As an example, 600 frames in 1.5 s print 400 frames per second.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ui drawn: {frames / sw.Elapsed.TotalSeconds:0} frames per second (1280x720)"));
        return 0;
    }
}
