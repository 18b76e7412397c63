using System.Numerics;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Localization;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Profile;

/// <summary>The languages as toggles, scrolled to the current one; a toggle turned on switches the language at once.</summary>
public sealed partial class SettingLanguagePopup : BasePopup
{
    public const string ScreenName = "UpdateLanguagePopup";

    /// <summary>The scroll targets are one row: toggles past it scroll to the target above them.</summary>
    public const int TargetCount = 8;

    /// <summary>Where the chosen language's target comes to rest, from the content's left edge.</summary>
    public const float RestX = 270f;

    /// <summary>The layout of the scroll view settles in the frames before the content is moved.</summary>
    public const float ScrollDelay = 0.05f;

    public Toggle[] selectLanguages = [];
    public Node? scrollRect;
    public RectTransform? contentHolder;
    public RectTransform[] pos = [];
    public int startIndex;

    private SoundManager? _soundManager;
    private ILocalizationService? _localization;

    [Inject]
    public void Construct(SoundManager? soundManager = null, ILocalizationService? localization = null)
    {
        _soundManager = soundManager;
        _localization = localization;
    }

    public override async Task OnInitialize()
    {
        await base.OnInitialize();
        scrollRect?.SetActive(false);
    }

    public override async Task OnActivated()
    {
        QuillManager.instance?.LogCurrentScene(ScreenName);
        await base.OnActivated();
        scrollRect?.SetActive(true);
        var current = _localization?.CurrentLanguage;
        for (var i = 0; i < selectLanguages.Length; i++)
        {
            if (selectLanguages[i].GetComponent<ItemLanguage>()?.languageName != current) continue;
            startIndex = i;
            selectLanguages[i].IsOn = true;
            if (startIndex >= TargetCount) startIndex -= TargetCount;
            break;
        }
        Invoke(nameof(ScrollToCurrent), ScrollDelay);
    }

    public void ScrollToCurrent()
    {
        if (contentHolder == null || startIndex >= pos.Length) return;
        contentHolder.AnchoredPosition = new Vector2(RestX - pos[startIndex].LocalPosition.X, 0);
    }

    public override void OnSelfClose()
    {
        _soundManager?.PlaySoundButtonClick();
        QuillManager.instance?.LogEvent("Close", ScreenName);
        base.OnSelfClose();
    }
}
