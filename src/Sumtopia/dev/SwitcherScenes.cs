/*
 * Builds two nearly identical canvas scenes through one private Build, which differs only in the
 * title and in whether the moving car is added. A TestScript component on the canvas supplies the
 * click handlers, and SwitchButton ties each button to one of them. Child creates every node below
 * the canvas, so position and size are given in one place.
 */
using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Dev;

/// <summary>The developer scenes "Test" and "Test2": buttons that switch scenes; "Test" also runs the slow eased move.</summary>
public static class SwitcherScenes
{
    private static readonly Color Sky = new(0.85f, 0.93f, 1f);

    public static void BuildTest(Scene scene) => Build(scene, TestScript.TestSceneName, withMover: true);

    public static void BuildTest2(Scene scene) => Build(scene, TestScript.Test2SceneName, withMover: false);

    private static void Build(Scene scene, string title, bool withMover)
    {
        var canvas = scene.Add(new Node("Canvas", new RectTransform()));
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        // The zero size does not matter, since Stretch fits the node to the canvas. It is the
        // first child, so that the heading and buttons are drawn over it.
        var background = Child(canvas, "Background", Vector2.Zero, Vector2.Zero);
        ((RectTransform)background.Transform).Stretch();
        background.AddComponent<Image>().Color = Sky;

        var heading = Child(canvas, "Title", new Vector2(0, 420), new Vector2(1200, 120)).AddComponent<Label>();
        heading.Text = title;
        heading.FontSize = 72;
        heading.Color = new Color(0.16f, 0.2f, 0.33f);

        var switcher = canvas.AddComponent<TestScript>();
        SwitchButton(canvas, "Bootloader", new Vector2(-450, -380), switcher.LoadBootloader);
        SwitchButton(canvas, TestScript.TestSceneName, new Vector2(0, -380), switcher.LoadTest);
        SwitchButton(canvas, TestScript.Test2SceneName, new Vector2(450, -380), switcher.LoadTest2);

        // Test2 ends here; only Test gets the coin and the car.
        if (!withMover) return;
        var target = Child(canvas, "Target", new Vector2(600, 100), new Vector2(160, 160));
        target.AddComponent<Image>().Sprite = Resources.Load<Sprite>("Sprites/Common/coin");
        // Starts 1200 units left of the target at the same height, so the path between them is
        // level.
        var mover = Child(canvas, "Mover", new Vector2(-600, 100), new Vector2(200, 200));
        mover.AddComponent<Image>().Sprite = Resources.Load<Sprite>("Sprites/Racing/car_0");
        mover.AddComponent<Test_Move>().Target = target;
    }

    private static void SwitchButton(Node parent, string text, Vector2 position, Action onClick)
    {
        var node = Child(parent, text + "Button", position, new Vector2(360, 120));
        var image = node.AddComponent<Image>();
        image.Sprite = Resources.Load<Sprite>("UI/button_orange");
        // Sliced drawing keeps the picture's corners from being distorted at this button size.
        image.Type = ImageType.Sliced;
        node.AddComponent<Button>().OnClick.AddListener(onClick);
        var label = Child(node, "Label", Vector2.Zero, new Vector2(320, 100)).AddComponent<Label>();
        label.Text = text;
        label.Font = FontLibrary.Load("Quicksand-Bold");
        label.FontSize = 44;
    }

    private static Node Child(Node parent, string name, Vector2 position, Vector2 size)
    {
        var node = new Node(name, new RectTransform { SizeDelta = size, AnchoredPosition = position });
        // Passing false keeps the anchored position as given, relative to the new parent.
        node.SetParent(parent, false);
        return node;
    }
}
