using Sumtopia.Engine.UI;

namespace Sumtopia.Core;

/// <summary>A plain popup that shows and hides at once.</summary>
public sealed class LoadingPopup : BasePopup
{
    public Label? loadingText;

    public override Task OnOpeningEffect()
    {
        Node.SetActive(true);
        return Task.CompletedTask;
    }

    public override Task OnClosingEffect()
    {
        Node.SetActive(false);
        return Task.CompletedTask;
    }
}
