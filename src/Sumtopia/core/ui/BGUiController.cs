using Sumtopia.Engine;

namespace Sumtopia.Core.Ui;

/// <summary>The shared background picture.</summary>
public sealed class BGUiController : Behaviour, IBGUiController
{
    /// <summary>The background picture's object (scene data).</summary>
    public Node? imageBG;

    public void ShowBG() => imageBG?.SetActive(true);

    public void HideBG() => imageBG?.SetActive(false);

    /// <summary>One background serves every screen.</summary>
    public void ChangeBG(BGIndex index)
    {
    }
}
