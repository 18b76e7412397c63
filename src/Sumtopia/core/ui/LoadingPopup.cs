using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Core.Ui;

/// <summary>A plain popup that shows and hides at once.</summary>
public sealed partial class LoadingPopup : BasePopup
{
    public static void RegisterTemplate() => Templates.Register(nameof(LoadingPopup), BuildTemplate);

    public Label? loadingText;

    public override Task OnOpeningEffect() => ShowAtOnce();

    public override Task OnClosingEffect() => HideAtOnce();
}
