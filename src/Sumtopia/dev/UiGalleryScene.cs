/*
 * Fills the given scene with one canvas of sample widgets for looking over by eye. Build loads the
 * fonts, makes one rounded sprite, then lays out a title and three cards, passing the same sprite
 * to the helpers that need it. The helpers end in Child, which creates and parents the node, so
 * positions are offsets from the parent's anchor point, by default its centre. Nothing is kept in
 * static state apart from the colours; once built, the scene only reacts through the widgets
 * themselves, one click handler and one looping tween.
 */
using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Text;
using Sumtopia.Engine.Tweens;
using Sumtopia.Engine.UI;

namespace Sumtopia.Dev;

/// <summary>Developer scene with every UI widget in its states (--scene UiGallery).</summary>
public static class UiGalleryScene
{
    public const string Name = "UiGallery";

    /// <summary>
    /// Slightly see-through, so a little of the background blue shows in the cards.
    /// </summary>
    private static readonly Color Panel = new(1f, 1f, 1f, 0.95f);
    private static readonly Color Ink = new(0.16f, 0.2f, 0.33f);
    private static readonly Color Accent = new(0.25f, 0.55f, 0.95f);
    private static readonly Color Sun = new(1f, 0.75f, 0.2f);

    public static void Build(Scene scene)
    {
        var title = FontLibrary.Load("Quicksand-Bold");
        var body = Label.DefaultFont;
        // Made once per Build and shared by the widgets; each one gets its colour from its own
        // Image tint, not from a separate texture.
        var round = RoundedSprite();

        var canvasNode = new Node("Canvas", new RectTransform());
        scene.Add(canvasNode);
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;

        var bg = Child(canvasNode, "Background", Vector2.Zero);
        ((RectTransform)bg.Transform).Stretch();
        bg.AddComponent<Image>().Color = new Color(0.85f, 0.93f, 1f);

        Text(canvasNode, "Title", "UI Gallery", title, 72, new Vector2(1200, 100), new Vector2(0, 470), Ink);

        // column 1: buttons and toggles
        var col1 = Card(canvasNode, "Buttons", new Vector2(-620, 40), round, title);
        // The three buttons sit 120 apart (180, 60, -60) and are 96 high, which leaves 24 between
        // them.
        var normal = ButtonAt(col1, "Normal", "Play", round, new Vector2(0, 180), title);
        var pressed = ButtonAt(col1, "Pressed", "Pressed", round, new Vector2(0, 60), title);
        // The transition is switched off so that the button's own state tinting does not compete
        // with the fixed colour set next, which imitates the pressed look.
        pressed.Transition = SelectableTransition.None;
        // A quarter of the way to black: Accent (0.25, 0.55, 0.95) becomes about (0.19, 0.41,
        // 0.71). TargetGraphic is not null here because ButtonAt has just assigned it.
        pressed.TargetGraphic!.Color = Color.Lerp(Accent, Color.Black, 0.25f);
        var disabled = ButtonAt(col1, "Disabled", "Disabled", round, new Vector2(0, -60), title);
        disabled.Interactable = false;
        var group = col1.AddComponent<ToggleGroup>();
        for (int i = 0; i < 3; i++)
        {
            // Centres at -110, 0 and 110 with a width of 100 leave 10 between neighbours.
            var t = ToggleAt(col1, $"Toggle{i}", new[] { "Easy", "Medium", "Hard" }[i], round, new Vector2(-110 + i * 110, -200), body);
            // The group is assigned before IsOn, so the starting state is set on a toggle that
            // already belongs to it. Only i == 1, "Medium", starts on.
            t.Group = group;
            t.IsOn = i == 1;
        }

        // column 2: slider, text input, fills
        var col2 = Card(canvasNode, "Values", new Vector2(0, 40), round, title);
        SliderAt(col2, "Volume", round, new Vector2(0, 190), 0.7f);
        InputAt(col2, "NameInput", round, new Vector2(0, 90), body, "Type your name", "");
        InputAt(col2, "NameInputFilled", round, new Vector2(0, -10), body, "Type your name", "Bob");
        // Indexed by the loop counter below, so the number of entries has to match the loop's
        // three passes.
        var fills = new[] { FillMethod.Horizontal, FillMethod.Vertical, FillMethod.Radial360 };
        for (int i = 0; i < 3; i++)
        {
            // Each sample is two squares of equal size: a full grey one behind, and a child
            // showing 65% of the sprite, so the remaining 35% appears as grey. Centres at -150, 0
            // and 150 leave 40 between the 110-wide squares.
            var f = Child(col2, $"Fill{i}", new Vector2(110, 110), pos: new Vector2(-150 + i * 150, -160));
            var back = f.AddComponent<Image>();
            back.Color = new Color(0.88f, 0.9f, 0.95f);
            var fillNode = Child(f, "Amount", new Vector2(110, 110));
            var img = fillNode.AddComponent<Image>();
            img.Sprite = round;
            // FillMethod and FillAmount describe a Filled image, so this type goes with the two
            // settings below.
            img.Type = ImageType.Filled;
            img.FillMethod = fills[i];
            img.FillAmount = 0.65f;
            img.Color = Sun;
        }
        // One label tries both accented Vietnamese letters and an inline colour tag in the middle
        // of a sentence.
        Text(col2, "Vietnamese", "Hủy kết bạn với <color=#E0457BFF>Bob</color>?", body, 34, new Vector2(520, 50), new Vector2(0, -270), Ink);

        // column 3: scroll list, mask, raw image, fading
        var col3 = Card(canvasNode, "Lists", new Vector2(620, 40), round, title);
        var viewport = Child(col3, "Scroll", new Vector2(480, 330), pos: new Vector2(0, 60));
        viewport.AddComponent<Image>().Color = new Color(0.93f, 0.95f, 0.99f);
        viewport.AddComponent<Mask>();
        // Anchor and pivot are both at the top centre, so the content hangs from the viewport's
        // top edge and grows downwards. Its height starts at 0 because it depends on the rows: 10
        // rows of 60, 9 gaps of 10 and 24 of padding make 714, well over the viewport's 330, so
        // there is something to scroll.
        var content = Child(viewport, "Content", new Vector2(480, 0), new Vector2(0.5f, 1));
        ((RectTransform)content.Transform).Pivot = new Vector2(0.5f, 1);
        var v = content.AddComponent<VerticalLayout>();
        v.Spacing = 10;
        v.Padding = Padding.All(12);
        v.ChildAlignment = Alignment.UpperCenter;
        content.AddComponent<ContentSizeFitter>();
        for (int i = 1; i <= 10; i++)
        {
            var row = Child(content, $"Row{i}", new Vector2(440, 60));
            var img = row.AddComponent<Image>();
            img.Sprite = round;
            img.Type = ImageType.Sliced;
            // Alternating tints make the rows easy to tell apart while they scroll.
            img.Color = i % 2 == 0 ? new Color(0.8f, 0.9f, 1f) : new Color(1f, 0.93f, 0.8f);
            Text(row, "Text", $"Player {i}   {i * 120} pts", body, 30, new Vector2(400, 56), Vector2.Zero, Ink);
        }
        // Added on the viewport, not on the content: the viewport stays in place while the content
        // node moves inside it.
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = (RectTransform)content.Transform;

        var raw = Child(col3, "Raw", new Vector2(130, 130), pos: new Vector2(-150, -210));
        var rawImage = raw.AddComponent<RawImage>();
        rawImage.Texture = Checker();
        var flipped = Child(col3, "RawFlipped", new Vector2(130, 130), pos: new Vector2(0, -210));
        var flippedImage = flipped.AddComponent<RawImage>();
        // Reuses the texture already made for the plain sample, so any difference on screen comes
        // from the flip and the UV rectangle.
        flippedImage.Texture = rawImage.Texture;
        flippedImage.FlipX = true;
        // Half of each axis is 32 of the 64 pixels, so this shows 2 by 2 checker squares where the
        // plain sample shows 4 by 4.
        flippedImage.UvRect = new Rect(0, 0, 0.5f, 0.5f);
        var fading = Child(col3, "Fading", new Vector2(130, 130), pos: new Vector2(150, -210));
        var fadeImage = fading.AddComponent<Image>();
        fadeImage.Sprite = round;
        fadeImage.Color = Accent;
        fading.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // A loop count of -1 repeats the punch without end, so the half-transparent square keeps
        // moving while the scene is shown.
        fading.Transform.TweenPunchScale(new Vector3(0.15f), 1.2f, 6, 0.5f).SetLoops(-1);

        // Only the "Play" button gets a click handler; its short punch shows that clicks arrive.
        normal.OnClick.AddListener(() => normal.Transform.TweenPunchScale(new Vector3(0.1f), 0.3f));
    }

    /// <summary>
    /// Creates a node under parent with a RectTransform, which is what lets callers cast Transform
    /// to RectTransform. Anchor and position are nullable because a Vector2 other than the default
    /// cannot be a default argument: a null anchor becomes the parent's centre and a null position
    /// becomes zero.
    /// </summary>
    private static Node Child(Node parent, string name, Vector2 size, Vector2? anchor = null, Vector2? pos = null)
    {
        var n = new Node(name, new RectTransform { Anchor = anchor ?? new Vector2(0.5f, 0.5f), SizeDelta = size, AnchoredPosition = pos ?? Vector2.Zero });
        n.SetParent(parent, false);
        return n;
    }

    /// <summary>
    /// The requested size is also the upper limit of the best fit, so text is never enlarged beyond
    /// it, and text too long for the box may shrink down to 12. A size below 12 would put the
    /// maximum under the minimum.
    /// </summary>
    private static Label Text(Node parent, string name, string text, Font font, float size, Vector2 box, Vector2 pos, Color color)
    {
        var label = Child(parent, name, box, pos: pos).AddComponent<Label>();
        label.Font = font;
        label.FontSize = size;
        label.Text = text;
        label.Color = color;
        label.BestFit = true;
        label.MaxSize = size;
        label.MinSize = 12;
        return label;
    }

    /// <summary>
    /// The name is used twice, as the node name and as the visible heading. Cards are 580 wide and
    /// Build places them 620 apart, leaving gaps of 40.
    /// </summary>
    private static Node Card(Node canvas, string name, Vector2 pos, Sprite round, Font title)
    {
        var card = Child(canvas, name, new Vector2(580, 760), pos: pos);
        var img = card.AddComponent<Image>();
        img.Sprite = round;
        img.Type = ImageType.Sliced;
        img.Color = Panel;
        Text(card, "Heading", name, title, 44, new Vector2(520, 60), new Vector2(0, 320), Ink);
        return card;
    }

    private static Button ButtonAt(Node parent, string name, string text, Sprite round, Vector2 pos, Font font)
    {
        var node = Child(parent, name, new Vector2(360, 96), pos: pos);
        var img = node.AddComponent<Image>();
        img.Sprite = round;
        img.Type = ImageType.Sliced;
        img.Color = Accent;
        var button = node.AddComponent<Button>();
        // Gives the button the image to tint; Build also relies on it when it recolours the
        // pressed sample.
        button.TargetGraphic = img;
        Text(node, "Label", text, font, 40, new Vector2(330, 80), Vector2.Zero, Color.White);
        return button;
    }

    private static Toggle ToggleAt(Node parent, string name, string text, Sprite round, Vector2 pos, Font font)
    {
        var node = Child(parent, name, new Vector2(100, 100), pos: pos);
        var img = node.AddComponent<Image>();
        img.Sprite = round;
        img.Type = ImageType.Sliced;
        img.Color = new Color(0.88f, 0.9f, 0.95f);
        // The check covers -18 to 38 vertically and the caption below covers -49 to -19, so the
        // two do not overlap inside the 100-high node.
        var check = Child(node, "Check", new Vector2(56, 56), pos: new Vector2(0, 10));
        var ci = check.AddComponent<Image>();
        ci.Sprite = round;
        ci.Color = new Color(0.3f, 0.75f, 0.4f);
        Text(node, "Label", text, font, 24, new Vector2(100, 30), new Vector2(0, -34), Ink);
        var toggle = node.AddComponent<Toggle>();
        // The check mark is the graphic that the toggle shows for its state; the grey square
        // behind it is not handed over and stays visible.
        toggle.Graphic = ci;
        return toggle;
    }

    private static void SliderAt(Node parent, string name, Sprite round, Vector2 pos, float value)
    {
        var node = Child(parent, name, new Vector2(460, 36), pos: pos);
        var back = node.AddComponent<Image>();
        back.Sprite = round;
        back.Type = ImageType.Sliced;
        back.Color = new Color(0.88f, 0.9f, 0.95f);
        // Starts with no size because the slider is given this rect as its FillRect and lays it
        // out from the value.
        var fill = Child(node, "Fill", Vector2.Zero);
        var fi = fill.AddComponent<Image>();
        fi.Sprite = round;
        fi.Type = ImageType.Sliced;
        fi.Color = Accent;
        var handle = Child(node, "Handle", new Vector2(56, 20));
        var hi = handle.AddComponent<Image>();
        hi.Sprite = round;
        hi.Color = Sun;
        var slider = node.AddComponent<Slider>();
        slider.FillRect = (RectTransform)fill.Transform;
        slider.HandleRect = (RectTransform)handle.Transform;
        // Set after both rects are assigned, so the slider already has the parts that the value
        // has to move.
        slider.Value = value;
    }

    /// <summary>
    /// Placeholder and text use the same box, size and alignment, so typed text appears exactly
    /// where the hint stood. Best fit, which Text turns on, is turned off again so the letters do
    /// not change size while the user types.
    /// </summary>
    private static void InputAt(Node parent, string name, Sprite round, Vector2 pos, Font font, string placeholder, string text)
    {
        var node = Child(parent, name, new Vector2(460, 80), pos: pos);
        var img = node.AddComponent<Image>();
        img.Sprite = round;
        img.Type = ImageType.Sliced;
        img.Color = new Color(0.95f, 0.96f, 0.99f);
        var ph = Text(node, "Placeholder", placeholder, font, 32, new Vector2(420, 64), Vector2.Zero, new Color(0.55f, 0.6f, 0.7f));
        ph.Alignment = Alignment.MiddleLeft;
        ph.BestFit = false;
        var label = Text(node, "Text", "", font, 32, new Vector2(420, 64), Vector2.Zero, Ink);
        label.Alignment = Alignment.MiddleLeft;
        label.BestFit = false;
        var input = node.AddComponent<TextInput>();
        input.TextLabel = label;
        input.Placeholder = ph;
        input.CharacterLimit = 15;
        // Assigned last, once the labels and the 15-character limit are in place.
        input.Text = text;
    }

    // a white rounded square with 24-pixel borders for nine-slicing
    private static Sprite RoundedSprite()
    {
        const int size = 64, radius = 24;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance from the pixel's centre to the inner span 24..40 along x, and 0 inside
                // it. For x = 0 it is 23.5, for x = 30 it is 0, for x = 63 it is 23.5 again. Only
                // in the corners are dx and dy both above 0, which is what rounds them.
                float dx = MathF.Max(0, MathF.Max(radius - x - 0.5f, x + 0.5f - (size - radius)));
                float dy = MathF.Max(0, MathF.Max(radius - y - 0.5f, y + 0.5f - (size - radius)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Coverage falls from 1 to 0 over one pixel around the radius, which smooths the
                // edge. Pixel (6, 7) has dx 17.5 and dy 16.5, so d is about 24.05, a about 0.45
                // and the stored alpha 114; pixel (0, 0) has d about 33.2 and is clamped to 0.
                float a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                int i = (y * size + x) * 4;
                // White is written even where alpha is 0, so blending between neighbouring pixels
                // does not darken the edge.
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        }
        var tex = new Texture(size, size, px, "rounded");
        // The border equals the radius, so the slices cut exactly where the curves end and only
        // the straight parts stretch. Change the two together.
        return new Sprite(tex, border: new Vector4(radius));
    }

    private static Texture Checker()
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Squares of 16 pixels, four per side. Pixel (20, 5) gives 1 + 0, which is odd, so
                // it is light; (20, 20) gives 1 + 1 and is dark.
                bool dark = ((x / 16) + (y / 16)) % 2 == 0;
                int i = (y * size + x) * 4;
                px[i] = (byte)(dark ? 70 : 255);
                px[i + 1] = (byte)(dark ? 120 : 200);
                px[i + 2] = (byte)(dark ? 220 : 90);
                px[i + 3] = 255;
            }
        }
        // Point filtering keeps the square edges hard when the 64 pixels are drawn larger.
        return new Texture(size, size, px, "checker") { Filter = TextureFilter.Point };
    }
}
