/*
 * Builds the node tree of the wall in code and hands its buttons and nodes to the fields that the
 * rest of the manager works with. BuildTemplate registers the card template, lays out the opening
 * button and the hidden view, then binds the fields by node path. The same constants set the card
 * area, the zoom and the two points from which cards slide in, so they have to be changed
 * together. The offset helpers are used later, when a card is placed.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Localization;

namespace Sumtopia.Services.CrossPromotion;

public sealed partial class CrossPromotionManager
{
    public const string CardTemplateName = "CrossPromotionCard";
    public const string TitleTerm = "more_games";

    /// <summary>The shipped cards are 400 × 300 page pixels; at the card scale one pixel is one canvas unit.</summary>
    private static readonly Vector2 CardSize = new(400, 300);

    /// <summary>The card area shows a card at this size, and slides new ones in from either side of it.</summary>
    private const float CardZoom = 1.6f;
    /// <summary>
    /// Wider than a zoomed card: 400 × 1.6 = 640 fits in 760, and 300 × 1.6 = 480 fits in 500.
    /// </summary>
    private static readonly Vector2 CardArea = new(760, 500);
    /// <summary>
    /// Puts a full-size card just outside the mask: its half width is 320, so its near edge lies at
    /// 700 - 320 = 380, half of the area's 760.
    /// </summary>
    private const float SlideFrom = 700f;

    /// <summary>Nudges for cards whose figure sits off-centre: the first card only, or also every slide-in.</summary>
    private static readonly Dictionary<string, (Vector3 Offset, bool OnSlide)> CardOffsets = new(StringComparer.Ordinal)
    {
        ["hoophalves"] = (new Vector3(15, 0, 0), false),
        ["icon"] = (new Vector3(3, -11, 0), true),
    };

    /// <summary>
    /// Used as the first card's whole local position, not added to one. The name is lowered because
    /// the table compares ordinally and has lower-case keys.
    /// </summary>
    private static Vector3 FirstOffset(ItemPromotionalWall item) =>
        CardOffsets.TryGetValue(item.anim.ToLowerInvariant(), out var entry) ? entry.Offset : Vector3.Zero;

    /// <summary>
    /// Added to the resting position of a card that slides in. "hoophalves" gives zero here but 15
    /// to the right as the first card, while "icon" gives the same nudge both times.
    /// </summary>
    private static Vector3 SlideOffset(ItemPromotionalWall item) =>
        CardOffsets.TryGetValue(item.anim.ToLowerInvariant(), out var entry) && entry.OnSlide ? entry.Offset : Vector3.Zero;

    public static void RegisterTemplates()
    {
        // The check lets every BuildTemplate call come through here without registering the name
        // twice.
        if (!Templates.IsRegistered(CardTemplateName)) Templates.Register(CardTemplateName, () => TemplateNodes.Ui("Card", CardSize));
    }

    /// <summary>
    /// The wall and the button that opens it, as one full-screen layer to put over a screen; the button sits at
    /// <paramref name="buttonPosition"/> from <paramref name="buttonAnchor"/>.
    /// </summary>
    public static Node BuildTemplate(Vector2 buttonPosition, Vector2 buttonAnchor)
    {
        // The manager instantiates cards by this name, so it has to be registered before the wall
        // loads.
        RegisterTemplates();
        // The view is a child of this layer and starts hidden, which OpenView relies on: it
        // returns at once when the view is active.
        return TemplateNodes.Fill("CrossPromotion")
            .With<CrossPromotionManager>()
            .Children(
                TemplateNodes.IconButton("BtnGame", "Sprites/Common/gift", "UI/button_round_yellow", 130, buttonPosition, buttonAnchor),
                TemplateNodes.Ui("CrossPromotionView", new Vector2(1040, 780), new Vector2(0, -20))
                    .Sprite("UI/panel", raycast: true)
                    .Children(
                        TemplateNodes.Ui("Header", new Vector2(700, 130), new Vector2(0, 380))
                            .Sprite("UI/panel_header")
                            .Children(TemplateNodes.Fill("Title", 50, 34, 50, 16).Label("", 60, Palette.White, title: true)
                                .With<LocalizedLabel>(l => l.Term = TitleTerm)),
                        TemplateNodes.Ui("CardArea", CardArea, new Vector2(0, -30))
                            .Sprite("UI/panel_white", Palette.Cream.WithAlpha(0f), raycast: true)
                            .With<Mask>(m => m.ShowMaskGraphic = false)
                            .With<Button>()
                            .Children(
                                TemplateNodes.Ui("NextPos", new Vector2(10, 10), new Vector2(-SlideFrom, 0)),
                                TemplateNodes.Ui("PrevPos", new Vector2(10, 10), new Vector2(SlideFrom, 0)),
                                TemplateNodes.Ui("AnimView", CardSize)),
                        TemplateNodes.IconButton("BtnPrev", "Sprites/Icons/back", "UI/button_round_blue", 120, new Vector2(-450, -30)),
                        TemplateNodes.IconButton("BtnNext", "Sprites/Icons/play", "UI/button_round_blue", 120, new Vector2(450, -30)),
                        TemplateNodes.IconButton("BtnClose", "Sprites/Icons/close", "UI/button_round_red", 112, new Vector2(-18, -18), new Vector2(1, 1)))
                    .Hidden())
            .Bind<CrossPromotionManager>((wall, n) =>
            {
                // These paths start at the layer and repeat the node names given above; renaming
                // or moving a node means changing its path here too.
                wall.BtnGame = n.Get<Button>("BtnGame");
                wall.CrossPromotionView = n.NodeAt("CrossPromotionView");
                wall.BtnLink = n.Get<Button>("CrossPromotionView/CardArea");
                wall.AnimView = n.NodeAt("CrossPromotionView/CardArea/AnimView");
                // The zoom sits on the parent, so a card tweens to its own scale of 1 and still
                // shows at 1.6.
                wall.AnimView.Transform.LocalScale = new Vector3(CardZoom, CardZoom, 1);
                wall.NextPos = n.NodeAt("CrossPromotionView/CardArea/NextPos");
                wall.PrevPos = n.NodeAt("CrossPromotionView/CardArea/PrevPos");
                wall.BtnPrev = n.Get<Button>("CrossPromotionView/BtnPrev");
                wall.BtnNext = n.Get<Button>("CrossPromotionView/BtnNext");
                wall.BtnClose = n.Get<Button>("CrossPromotionView/BtnClose");
            });
    }
}
