using Sumtopia.Core.Services;
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;

namespace Sumtopia.Core.Ui;

/// <summary>The one way to tell the player of a failure, a warning or a piece of information. It shows and hides at once.</summary>
public sealed partial class InfoPopup : BasePopup
{
    public static void RegisterTemplate() => Templates.Register(nameof(InfoPopup), BuildTemplate);

    public static readonly Color InfoColor = new(0f, 1f, 0f, 1f);
    public static readonly Color WarningColor = new(1f, 145f / 255f, 0f, 1f);
    public static readonly Color ErrorColor = new(1f, 0f, 0f, 1f);

    private SoundManager? _soundManager;

    public Label? titleText;
    public Label? messageText;
    public Image? iconImage;

    /// <summary>Icon pictures by type: information, warning, error.</summary>
    public Sprite?[] iconList = new Sprite?[3];

    public InfoPopupInput? InputData => BaseInput as InfoPopupInput;

    [Inject]
    public void Construct(SoundManager? soundManager = null) => _soundManager = soundManager;

    /// <summary>Replaces the grow-in animation: icon and texts, then shown.</summary>
    public override Task OnOpeningEffect()
    {
        var input = InputData ?? throw new InvalidOperationException("InfoPopup opened without an InfoPopupInput");
        var (index, color) = input.Type switch
        {
            InfoPopupTypes.Warning => (1, WarningColor),
            InfoPopupTypes.Error => (2, ErrorColor),
            _ => (0, InfoColor),
        };
        if (iconImage != null)
        {
            iconImage.Sprite = index < iconList.Length ? iconList[index] : null;
            iconImage.Color = color;
        }
        if (titleText != null) titleText.Text = input.Title ?? "";
        if (messageText != null) messageText.Text = input.Message ?? "";
        return ShowAtOnce();
    }

    public override Task OnClosingEffect() => HideAtOnce();

    public override void OnSelfClose()
    {
        _soundManager?.PlaySoundButtonClick();
        base.OnSelfClose();
    }
}
