namespace Sumtopia.Core.Ui;

/// <summary>A plain popup that shows and hides at once.</summary>
public sealed class InternetInGamePopup : BasePopup
{
    public override Task OnOpeningEffect() => ShowAtOnce();

    public override Task OnClosingEffect() => HideAtOnce();
}
