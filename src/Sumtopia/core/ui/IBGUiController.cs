namespace Sumtopia.Core.Ui;

/// <summary>The one shared background picture behind the layers.</summary>
public interface IBGUiController
{
    void ShowBG();
    void HideBG();
    void ChangeBG(BGIndex index);
}
