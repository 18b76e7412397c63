using Sumtopia.Engine.UI;

namespace Sumtopia.Core.Ui;

/// <summary>A plain popup that shows and hides at once.</summary>
public sealed class LoadingPopup : BasePopup
{
    public Label? loadingText;

    public override Task OnOpeningEffect() => ShowAtOnce();

    public override Task OnClosingEffect() => HideAtOnce();
}
