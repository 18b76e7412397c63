/*
 * Runs the game info popup: it shows the product name, opens the store page and shares a download
 * text. OnInitialize lets the base class load the asset first, then wires the buttons and hides
 * the notice. A click goes through the base class's OpenLink or through the share service, and a
 * share shows the notice for a short while.
 */
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Product;
using Sumtopia.Platform.Share;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Profile;

/// <summary>The game's name, its store page and a share button, with the four link buttons.</summary>
public sealed partial class UIPopupGameInfo : UIPopupOpenLinkBase
{
    public const string SharePrefix = "Download on Google Play : ";

    /// <summary>How long the "copied" notice stays after a share.</summary>
    public const float NoticeSeconds = 2f;

    public Button? btnGooglePlay;
    public Button? btnAppleStore;
    public Button? btnShare;
    public Label? txtNameGame;
    public Node? shareNotice;
    public DataConfigMenuSetting? dataConfigMenuSetting;

    private IShareService? _share;

    protected override string ScreenName => LinkScreen;

    /// <summary>
    /// The service is optional; without one _share stays null and the share call is skipped.
    /// </summary>
    [Inject]
    public void ConstructShare(IShareService? share = null) => _share = share;

    /// <summary>The text the share button hands on.</summary>
    public static string ShareText(DataConfigMenuSetting? asset) => SharePrefix + (asset?.androidLink ?? "");

    public override async Task OnInitialize()
    {
        QuillManager.instance?.LogCurrentScene(ScreenName);
        await base.OnInitialize();
        // The base call above has just loaded dataConfig; the store and share handlers read this
        // copy when they are clicked.
        dataConfigMenuSetting = dataConfig;
        if (txtNameGame != null) txtNameGame.Text = ProductInfo.ProductName;
        btnShare?.OnClick.AddListener(OnClickShare);
        // The two store buttons occupy the same place, so exactly one of them is left active.
        btnGooglePlay?.Node.SetActive(true);
        btnAppleStore?.Node.SetActive(false);
        btnGooglePlay?.OnClick.AddListener(OnClickGooglePlay);
        shareNotice?.SetActive(false);
    }

    public void OnClickGooglePlay() => OpenLink("GooglePlay", dataConfigMenuSetting?.androidLink);

    public void OnClickAppleStore() => OpenLink("AppStore", dataConfigMenuSetting?.iosLink);

    public void OnClickShare()
    {
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent("Share", LinkScreen);
        _share?.ShareText(ShareText(dataConfigMenuSetting), "");
        if (shareNotice == null) return;
        shareNotice.SetActive(true);
        // Drops a pending hide so that a repeated share restarts the wait: shares at 0 s and 1.5 s
        // hide the notice at 3.5 s, not at 2 s.
        CancelInvoke(nameof(HideNotice));
        Invoke(nameof(HideNotice), NoticeSeconds);
    }

    public void HideNotice() => shareNotice?.SetActive(false);

    protected override void OnDestroy()
    {
        btnShare?.OnClick.RemoveAllListeners();
        btnGooglePlay?.OnClick.RemoveAllListeners();
        base.OnDestroy();
    }
}
