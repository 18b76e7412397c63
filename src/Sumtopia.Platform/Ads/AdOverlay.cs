/*
 * Shows the simulated network's full-screen ad and banners, and passes the player's taps back to
 * it. Create builds the tree once and connects the buttons to SimulatedAdNetwork.Act, which hides
 * the card before the ad reacts. The network calls ShowCard for each ad it draws and ShowBanners
 * whenever its banners change.
 */
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Platform.Ads;

/// <summary>The simulated network's drawing: a full-screen card above every other canvas, and the banner strips.</summary>
internal sealed partial class AdOverlay : Behaviour
{
    private SimulatedAdNetwork network = null!;
    private Node card = null!;
    private Label header = null!;
    private Image picture = null!;
    private Label itemName = null!;
    private Button close = null!;
    private Button watch = null!;
    private Button skip = null!;
    private Node topBanner = null!;
    private Node bottomBanner = null!;

    public static AdOverlay Create(SimulatedAdNetwork network)
    {
        var root = BuildTree();
        // Keeps the overlay through scene changes, since the network holds on to one instance.
        Node.DontDestroyOnLoad(root);
        var overlay = root.GetComponent<AdOverlay>()!;
        overlay.network = network;
        overlay.close.OnClick.AddListener(() => network.Act(AdAction.Close));
        overlay.watch.OnClick.AddListener(() => network.Act(AdAction.WatchToEnd));
        overlay.skip.OnClick.AddListener(() => network.Act(AdAction.Skip));
        // A tap on the picture counts as a click and leaves the card open; with no ad showing it
        // does nothing.
        overlay.picture.Node.AddComponent<Button>().OnClick.AddListener(() => network.Showing?.RaiseClicked());
        return overlay;
    }

    public bool IsCardShown => card.ActiveSelf;

    public void ShowCard(SimulatedFullScreenAd ad, AdItem? item)
    {
        // Texts are fetched for each card, so a changed language appears on the next one.
        header.Text = network.Text(HeaderTerm);
        close.GetComponentInChildren<Label>(true)!.Text = network.Text(CloseTerm);
        watch.GetComponentInChildren<Label>(true)!.Text = network.Text(WatchTerm);
        skip.GetComponentInChildren<Label>(true)!.Text = network.Text(SkipTerm);
        picture.Sprite = item == null ? null : Engine.Resources.Load<Engine.Rendering.Sprite>(item.Sprite);
        itemName.Text = item == null ? "" : network.Text(item.NameTerm);
        // Set on every call, because the same card serves both rewarded and other kinds.
        watch.Node.SetActive(ad.IsRewardedKind);
        skip.Node.SetActive(ad.IsRewardedKind);
        card.SetActive(true);
    }

    public void HideCard() => card.SetActive(false);

    public void ShowBanners(IReadOnlyList<SimulatedBanner> banners)
    {
        var top = false;
        var bottom = false;
        foreach (var banner in banners)
        {
            // Banners at the same edge share one strip, which stays up while at least one of them
            // is visible.
            if (!banner.IsVisible) continue;
            if (banner.Position == AdBannerPosition.Top) top = true;
            else bottom = true;
        }
        SetBanner(topBanner, top);
        SetBanner(bottomBanner, bottom);
    }

    private void SetBanner(Node banner, bool visible)
    {
        // Content is chosen only when the strip goes from hidden to shown, so later updates do not
        // swap the item under the player's eyes.
        if (visible && !banner.ActiveSelf)
        {
            // The frame count picks the item: with 3 items, frame 100 gives index 1. An empty list
            // is handled first, as the remainder by 0 would throw.
            var item = network.Items.Count == 0 ? null : network.Items[Time.FrameCount % network.Items.Count];
            var labels = banner.GetComponentsInChildren<Label>(true);
            labels[0].Text = network.Text(HeaderTerm);
            labels[1].Text = item == null ? "" : network.Text(item.NameTerm);
            // Image 0 is the strip's own background, so the item picture is image 1.
            banner.GetComponentsInChildren<Image>(true)[1].Sprite = item == null ? null : Engine.Resources.Load<Engine.Rendering.Sprite>(item.Sprite);
        }
        banner.SetActive(visible);
    }
}
