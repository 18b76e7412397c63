/*
 * Builds the node tree that the simulated ads are drawn with: a dimmed full-screen card with its
 * panel and buttons, and a banner strip for the top and the bottom edge. BuildTree stores the
 * parts in the fields of the AdOverlay it adds to the root, and Create then finds that component
 * and connects the buttons. Card and strips start inactive until the Show methods turn them on.
 * Texts and ad pictures are left blank here and filled in when shown.
 */
using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Platform.Ads;

internal sealed partial class AdOverlay
{
    /// <summary>
    /// These terms are looked up through SimulatedAdNetwork.Text, which shows the term itself when
    /// there is no translation.
    /// </summary>
    public const string HeaderTerm = "ad_advertisement";
    public const string CloseTerm = "ad_close";
    public const string WatchTerm = "ad_watch_to_end";
    public const string SkipTerm = "ad_skip";

    // Above every game canvas, popups and loading curtains included.
    private const int SortingOrder = 30000;
    private const string TitleFont = "Quicksand-Bold";
    private const string BodyFont = "Andika-Regular";
    private static readonly Color Ink = Color.FromBytes(0x3B, 0x35, 0x61);
    private static readonly Color Dim = Color.FromBytes(0x1E, 0x1A, 0x33).WithAlpha(0.82f);
    private static readonly Color Strip = Color.FromBytes(0xFF, 0xF8, 0xEC);

    private static Node BuildTree()
    {
        var root = new Node("SimulatedAds", new RectTransform());
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        // Sizes and positions below are in units of this 1920 by 1080 reference, not in screen
        // pixels.
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1920, 1080);
        var overlay = root.AddComponent<AdOverlay>();

        var card = Fill(root, "AdCard");
        // Covers the whole screen and takes raycasts, so taps beside the panel do not reach the
        // game underneath.
        Blocker(card, Dim);
        var panel = Rect(card, "Panel", new Vector2(1120, 780), Vector2.Zero);
        Picture(panel, "UI/panel_white");
        overlay.header = Text(Rect(panel, "Header", new Vector2(900, 90), new Vector2(0, 300)), 60, title: true);
        // Takes raycasts because Create puts a Button on this picture to report taps on the ad.
        overlay.picture = Picture(Rect(panel, "Item", new Vector2(300, 300), new Vector2(0, 70)), null, raycast: true);
        overlay.picture.PreserveAspect = true;
        overlay.itemName = Text(Rect(panel, "ItemName", new Vector2(900, 80), new Vector2(0, -140)), 50);
        overlay.close = TextButton(panel, "Close", "UI/button_red", new Vector2(240, 100), new Vector2(400, 300));
        // Offsets count from the panel's centre. At 460 wide, this button spans -480 to -20 and
        // Skip spans 20 to 480, which leaves a gap of 40.
        overlay.watch = TextButton(panel, "WatchToEnd", "UI/button_green", new Vector2(460, 130), new Vector2(-250, -280));
        overlay.skip = TextButton(panel, "Skip", "UI/button_grey", new Vector2(460, 130), new Vector2(250, -280));
        overlay.card = card;
        card.SetActive(false);

        // The strips sit outside the card's panel, so both show when a card opens over a screen with a banner.
        overlay.topBanner = Banner(root, "TopBanner", top: true);
        overlay.bottomBanner = Banner(root, "BottomBanner", top: false);
        return root;
    }

    private static Node Banner(Node root, string name, bool top)
    {
        // Both anchors and the pivot sit on the same screen edge, so the strip grows inward by its
        // height of 130. The width of 0 is added to the anchored span, which is the full screen
        // width.
        var strip = new Node(name, new RectTransform
        {
            AnchorMin = new Vector2(0, top ? 1 : 0),
            AnchorMax = new Vector2(1, top ? 1 : 0),
            Pivot = new Vector2(0.5f, top ? 1 : 0),
            SizeDelta = new Vector2(0, 130),
        });
        strip.SetParent(root, false);
        var back = strip.AddComponent<Image>();
        back.Color = Strip;
        back.RaycastTarget = true;
        // SetBanner finds these parts by index, so their order matters: this label is 0 and the
        // item name is 1, while the strip's background is image 0 and the item picture is image 1.
        Text(Rect(strip, "Label", new Vector2(460, 110), new Vector2(-560, 0)), 40, title: true);
        Picture(Rect(strip, "Item", new Vector2(110, 110), new Vector2(-230, 0)), null).PreserveAspect = true;
        Text(Rect(strip, "ItemName", new Vector2(700, 110), new Vector2(220, 0)), 44);
        strip.SetActive(false);
        return strip;
    }

    private static Node Rect(Node parent, string name, Vector2 size, Vector2 position)
    {
        var node = new Node(name, new RectTransform { Anchor = new Vector2(0.5f, 0.5f), SizeDelta = size, AnchoredPosition = position });
        node.SetParent(parent, false);
        return node;
    }

    private static Node Fill(Node parent, string name)
    {
        var rect = new RectTransform();
        var node = new Node(name, rect);
        node.SetParent(parent, false);
        rect.Stretch();
        return node;
    }

    private static void Blocker(Node node, Color color)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = true;
    }

    private static Image Picture(Node node, string? sprite, bool raycast = false)
    {
        var image = node.AddComponent<Image>();
        if (sprite != null)
        {
            image.Sprite = Engine.Resources.Load<Sprite>(sprite);
            // Sprites with a border are sliced, so their corners keep their shape when the picture
            // is stretched.
            image.Type = image.Sprite.HasBorder ? ImageType.Sliced : ImageType.Simple;
        }
        image.RaycastTarget = raycast;
        return image;
    }

    private static Label Text(Node node, float size, bool title = false, Color? color = null)
    {
        var label = node.AddComponent<Label>();
        label.Font = FontLibrary.Load(title ? TitleFont : BodyFont);
        label.FontSize = size;
        label.Color = color ?? Ink;
        label.RaycastTarget = false;
        // The given size is only the upper limit; longer translations shrink to fit their box.
        label.BestFit = true;
        label.MaxSize = size;
        return label;
    }

    private static Button TextButton(Node parent, string name, string sprite, Vector2 size, Vector2 position)
    {
        var node = Rect(parent, name, size, position);
        var image = Picture(node, sprite, raycast: true);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        // The caption is a child with its own Label, which ShowCard looks up through the button to
        // set its text.
        var caption = new Node("Caption", new RectTransform());
        caption.SetParent(node, false);
        ((RectTransform)caption.Transform).Stretch(16, 14, 16, 6);
        Text(caption, 44, title: true, color: Color.White);
        return button;
    }
}
