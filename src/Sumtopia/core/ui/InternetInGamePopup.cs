using Sumtopia.Engine;

namespace Sumtopia.Core.Ui;

/// <summary>A plain popup that shows and hides at once.</summary>
public sealed partial class InternetInGamePopup : BasePopup
{
    public static void RegisterTemplate() => Templates.Register(nameof(InternetInGamePopup), BuildTemplate);

    public override Task OnOpeningEffect() => ShowAtOnce();

    public override Task OnClosingEffect() => HideAtOnce();
}
