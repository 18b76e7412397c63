using Sumtopia.Engine;
using Sumtopia.Engine.Tweens;
using Sumtopia.Engine.UI;

namespace Sumtopia.Core.Ui;

/// <summary>The loading overlays over everything; each blocks input while it is shown.</summary>
public sealed class TopUiController : Behaviour, ITopUiController
{
    public const float CurtainSeconds = 1f;
    public const float CurtainLowAlpha = 0.8f;

    /// <summary>The plain loading overlay (scene data).</summary>
    public Node? loadingObject;

    /// <summary>The fading loading curtain (scene data).</summary>
    public Image? loadingObject2;

    /// <summary>The third loading overlay (scene data).</summary>
    public Node? loading3Object;

    public void ShowLoading() => loadingObject?.SetActive(true);

    public void HideLoading() => loadingObject?.SetActive(false);

    public void ShowLoading222()
    {
        if (loadingObject2 == null) return;
        loadingObject2.Node.SetActive(true);
        Tween.KillTweensOf(loadingObject2);
        loadingObject2.Alpha = CurtainLowAlpha;
        Fade(loadingObject2, 1f, Ease.OutExpo);
    }

    /// <summary>Stops a running show fade, so the curtain fades out from full and hides at the end of this fade.</summary>
    public void HideLoading222()
    {
        if (loadingObject2 == null) return;
        var image = loadingObject2;
        Tween.KillTweensOf(image);
        image.Alpha = 1f;
        Fade(image, CurtainLowAlpha, Ease.InQuad).OnComplete(() => image.Node.SetActive(false));
    }

    public void ShowLoading333() => loading3Object?.SetActive(true);

    public void HideLoading333() => loading3Object?.SetActive(false);

    private static Tween Fade(Image image, float alpha, Ease ease) =>
        Tween.To(() => image.Alpha, a => image.Alpha = a, alpha, CurtainSeconds).SetEase(ease).SetTarget(image);
}
