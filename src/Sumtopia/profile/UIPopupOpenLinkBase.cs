/*
 * Handles what the two information popups have in common: the link buttons, loading the settings
 * asset, click sounds and event logging. OnInitialize wires the buttons and then loads the asset;
 * each click handler passes a button name and a link to OpenLink. Derived popups await the base
 * OnInitialize before they read dataConfig, and call the base OnDestroy after releasing their own
 * listeners.
 */
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Links;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Profile;

/// <summary>A popup with the maker's four link buttons: web site, social page, video channel, short messages.</summary>
public abstract partial class UIPopupOpenLinkBase : BasePopup
{
    // The link buttons log on this screen in both popups.
    public const string LinkScreen = "GameInfoPopup";

    public Button? btnQW;
    public Button? btnFacebook;
    public Button? btnYoutube;
    public Button? btnTwitter;
    public DataConfigMenuSetting? dataConfig;

    /// <summary>
    /// Both services are optional, so they are called with null checks; without them a click is
    /// still logged.
    /// </summary>
    protected SoundManager? _soundManager;
    protected ILinkOpener? _links;

    /// <summary>The popup's own screen name, for its close event.</summary>
    protected abstract string ScreenName { get; }

    [Inject]
    public void Construct(SoundManager? soundManager = null, ILinkOpener? links = null)
    {
        _soundManager = soundManager;
        _links = links;
    }

    public override async Task OnInitialize()
    {
        await base.OnInitialize();
        btnQW?.OnClick.AddListener(OnClickQW);
        btnFacebook?.OnClick.AddListener(OnClickFacebook);
        btnYoutube?.OnClick.AddListener(OnClickYoutube);
        btnTwitter?.OnClick.AddListener(OnClickTweeter);
        // The handlers read dataConfig at click time, so wiring them before this load is fine.
        // Derived classes may use it only once the base call has finished.
        dataConfig = LoadAsset();
    }

    /// <summary>The asset, loaded anew; its absence is logged and the popup still opens.</summary>
    protected static DataConfigMenuSetting? LoadAsset()
    {
        var asset = DataConfigMenuSetting.Load();
        if (asset == null) Log.Error(DataConfigMenuSetting.MissingError);
        return asset;
    }

    public void OnClickQW() => OpenLink("QuillWeb", dataConfig?.quillLink);

    public void OnClickFacebook() => OpenLink("QuillFacebook", dataConfig?.facebookLink);

    public void OnClickYoutube() => OpenLink("QuillYoutube", dataConfig?.youtubeLink);

    public void OnClickTweeter() => OpenLink("QuillTwitter", dataConfig?.twitterLink);

    /// <summary>
    /// Plays the sound and logs the click even when the link is null or empty; only the opening is
    /// skipped. The event goes under LinkScreen, not ScreenName, so clicks from both popups land on
    /// one screen.
    /// </summary>
    protected void OpenLink(string button, string? link)
    {
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent(button, LinkScreen);
        if (!string.IsNullOrEmpty(link)) _links?.Open(link);
    }

    public override void OnSelfClose()
    {
        _soundManager?.PlaySoundButtonClick();
        // Uses the popup's own ScreenName, unlike the link clicks, so the log tells which popup
        // was closed.
        QuillManager.instance?.LogEvent("ClosePopup", ScreenName);
        base.OnSelfClose();
    }

    protected override void OnDestroy()
    {
        btnQW?.OnClick.RemoveAllListeners();
        btnFacebook?.OnClick.RemoveAllListeners();
        btnYoutube?.OnClick.RemoveAllListeners();
        btnTwitter?.OnClick.RemoveAllListeners();
        base.OnDestroy();
    }
}
