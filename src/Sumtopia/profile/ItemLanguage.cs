/*
 * Ties one toggle to one language: switching it on logs the choice, plays the click and makes that
 * language current. The handler is attached in Start, so the toggle must be assigned before then.
 */
using Sumtopia.Core.Services;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Platform.Localization;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Profile;

/// <summary>One language toggle: turning it on makes its language current, when the game has it.</summary>
public sealed class ItemLanguage : Behaviour
{
    public Toggle? toggle;

    /// <summary>The language as the localisation service names it.</summary>
    public string languageName = "";

    private SoundManager? _soundManager;
    private ILocalizationService? _localization;

    [Inject]
    public void Construct(SoundManager? soundManager = null, ILocalizationService? localization = null)
    {
        _soundManager = soundManager;
        _localization = localization;
    }

    protected override void Start() => toggle?.OnValueChanged.AddListener(OnToggle);

    private void OnToggle(bool isOn)
    {
        // The event also reports the toggle going off, which must not log, click or select this
        // language.
        if (!isOn) return;
        QuillManager.instance?.LogEvent(languageName, SettingLanguagePopup.ScreenName);
        _soundManager?.PlaySoundButtonClick();
        // A language the service does not have leaves the current one unchanged, although the
        // choice was already logged.
        if (_localization != null && _localization.HasLanguage(languageName)) _localization.CurrentLanguage = languageName;
    }

    protected override void OnDestroy()
    {
        toggle?.OnValueChanged.RemoveListener(OnToggle);
        base.OnDestroy();
    }
}
