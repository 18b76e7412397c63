namespace Sumtopia.Core.Ui;

/// <summary>The three loading overlays: plain, the fading curtain, and the third.</summary>
public interface ITopUiController
{
    void ShowLoading();
    void HideLoading();
    void ShowLoading222();
    void HideLoading222();
    void ShowLoading333();
    void HideLoading333();
}
