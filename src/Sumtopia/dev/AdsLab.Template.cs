/*
 * Builds the node tree of a screen for trying out ads by hand: a grid with one button per
 * placement reason, a panel of readouts and switches, and the reward popup. BuildTree first
 * assembles all children, then its Bind step looks them up by path, stores the labels and popup in
 * the AdsLab component on the root and attaches the click handlers. Node names are therefore the
 * link between the two halves, and a name changed in one must be changed in the other.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Services.Ads;

namespace Sumtopia.Dev;

public sealed partial class AdsLab
{
    private static readonly Vector2 PlacementCell = new(340, 58);

    /// <summary>
    /// The panels sit side by side: Placements spans x from -930 to 180 and Readouts from 195 to
    /// 935, leaving a gap of 15. Widening either one means moving the other.
    /// </summary>
    internal static Node BuildTree() =>
        // Below the top banner's strip.
        TemplateNodes.Fill(nameof(AdsLab), top: 140)
            .With<AdsLab>()
            .Children(
                Panel("Placements", new Vector2(1110, 900), new Vector2(-375, 0))
                    .Children(
                        Title("Title", "Ad placements", new Vector2(0, 405)),
                        TemplateNodes.Ui("Grid", new Vector2(1050, 780), new Vector2(0, -40))
                            .With<GridLayout>(g =>
                            {
                                g.CellSize = PlacementCell;
                                g.Spacing = new Vector2(12, 12);
                                g.Constraint = GridConstraint.FixedColumnCount;
                                // Three cells of 340 with two gaps of 12 take 1044 of the grid's
                                // 1050 width. In height, 11 rows take 758 of 780, so more than 33
                                // reasons would overflow the grid.
                                g.ConstraintCount = 3;
                                g.ChildAlignment = Alignment.UpperCenter;
                            })
                            .Children([
                                .. AdsLabScene.InterstitialReasons.Select(r => Button("Inter_" + r, r, "UI/button_blue", PlacementCell, Vector2.Zero, 22)),
                                .. AdsLabScene.RewardedReasons.Select(r => Button("Reward_" + r, r, "UI/button_green", PlacementCell, Vector2.Zero, 22)),
                                .. AdsLabScene.BannerShowReasons.Select(r => Button("Show_" + r, r, "UI/button_orange", PlacementCell, Vector2.Zero, 22)),
                                .. AdsLabScene.BannerHideReasons.Select(r => Button("Hide_" + r, r, "UI/button_grey", PlacementCell, Vector2.Zero, 22)),
                            ])),
                Panel("Readouts", new Vector2(740, 900), new Vector2(565, 0))
                    .Children(
                        TemplateNodes.Picture("CoinIcon", "Sprites/Common/coin", new Vector2(80, 80)).At(new Vector2(-290, 380)),
                        Line("Coins", 44, new Vector2(80, 380), new Vector2(500, 70)),
                        Line("Status", 26, new Vector2(0, 315), new Vector2(680, 50)),
                        Button("Background1", "Background 1 s", "UI/button_purple", new Vector2(220, 70), new Vector2(-235, 250), 26),
                        Button("Background3", "Background 3 s", "UI/button_purple", new Vector2(220, 70), new Vector2(0, 250), 26),
                        Button("Offline", "Offline: off", "UI/button_red", new Vector2(220, 70), new Vector2(235, 250), 26),
                        Line("Events", 24, new Vector2(0, 5), new Vector2(680, 400), Alignment.UpperLeft),
                        Line("Remote", 24, new Vector2(0, -320), new Vector2(680, 230), Alignment.UpperLeft)),
                GetAdRewardPopup.BuildTemplate())
            .Bind<AdsLab>((lab, n) =>
            {
                lab.coins = n.Get<Label>("Readouts/Coins");
                lab.status = n.Get<Label>("Readouts/Status");
                lab.events = n.Get<Label>("Readouts/Events");
                lab.remote = n.Get<Label>("Readouts/Remote");
                // The label is the button's own caption child, so the switch's state can be shown
                // on the button itself.
                lab.offline = n.Get<Label>("Readouts/Offline/Caption");
                lab.popup = n.Get<GetAdRewardPopup>(GetAdRewardPopup.TemplateName);
                // The popup gets the coin icon's transform as its end point, so the icon must
                // already be in the tree.
                lab.popup.SetEndPoint(n.NodeAt("Readouts/CoinIcon").Transform);
                // These four loops repeat the name prefixes used when the grid was filled. Each
                // pass has its own r, so every handler keeps its own reason.
                foreach (var r in AdsLabScene.InterstitialReasons) OnClick(n, "Placements/Grid/Inter_" + r, () => lab.Interstitial(r));
                foreach (var r in AdsLabScene.RewardedReasons) OnClick(n, "Placements/Grid/Reward_" + r, () => lab.Rewarded(r));
                // Banner buttons call the ad service directly, while the interstitial and rewarded
                // ones go through the lab component.
                foreach (var r in AdsLabScene.BannerShowReasons) OnClick(n, "Placements/Grid/Show_" + r, () => QuillAdvertising.ShowBannerAd(r, AdPosition.Top));
                foreach (var r in AdsLabScene.BannerHideReasons) OnClick(n, "Placements/Grid/Hide_" + r, () => QuillAdvertising.HideBannerAd(r));
                OnClick(n, "Readouts/Background1", () => lab.Background(1));
                OnClick(n, "Readouts/Background3", () => lab.Background(3));
                OnClick(n, "Readouts/Offline", lab.ToggleOffline);
            });

    /// <summary>
    /// Get throws when the path has no Button, so a mismatched name fails while the tree is built
    /// rather than leaving a dead button.
    /// </summary>
    private static void OnClick(Node root, string path, Action action) => root.Get<Button>(path).OnClick.AddListener(action);

    private static Node Panel(string name, Vector2 size, Vector2 position) => TemplateNodes.Ui(name, size, position).Sprite("UI/panel");

    private static Node Title(string name, string text, Vector2 position) =>
        Line(name, 44, position, new Vector2(900, 70), title: true, text: text);

    /// <summary>
    /// A title is centred whatever alignment is passed.
    /// </summary>
    private static Node Line(string name, float size, Vector2 position, Vector2 area, Alignment alignment = Alignment.MiddleLeft, bool title = false, string text = "") =>
        TemplateNodes.Ui(name, area, position).Label(text, size, Palette.Ink, title, title ? Alignment.MiddleCenter : alignment);

    // The kit's button with a caption that shrinks to one line: placement names are long.
    private static Node Button(string name, string caption, string sprite, Vector2 size, Vector2 position, float fontSize)
    {
        var button = TemplateNodes.TextButton(name, caption, sprite, size, position);
        // In a 340 by 58 cell the kit's insets leave the caption 308 by 38; the narrower ones set
        // below leave 320 by 46.
        var label = button.Get<Label>("Caption");
        label.FontSize = fontSize;
        label.BestFit = true;
        label.MinSize = 14;
        // The upper limit equals the requested size, so fitting can only shrink the text: a 22
        // caption ends between 14 and 22.
        label.MaxSize = fontSize;
        label.WordWrap = false;
        ((RectTransform)label.Transform).Stretch(10, 8, 10, 4);
        return button;
    }
}
