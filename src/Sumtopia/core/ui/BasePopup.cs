using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.Tweens;
using Sumtopia.Engine.UI;

namespace Sumtopia.Core.Ui;

/// <summary>A view opened by the popup controller: it grows in and shrinks out, and its close button closes the top popup.</summary>
public abstract class BasePopup : BaseView
{
    public const float EffectSeconds = 0.5f;

    /// <summary>The close button (template data); may be absent.</summary>
    public Button? _closeBt;

    /// <summary>The controller that opened or last restored this popup.</summary>
    public PopupController? Controller { get; set; }

    public override async Task OnActivated()
    {
        await base.OnActivated();
        _closeBt?.OnClick.AddListener(OnSelfClose);
    }

    public override async Task OnOpeningEffect()
    {
        await base.OnOpeningEffect();
        Transform.LocalScale = Vector3.Zero;
        await ScaleTo(Vector3.One, Ease.OutBack).GetWaiter();
    }

    public override async Task OnClosingEffect()
    {
        await ScaleTo(Vector3.Zero, Ease.InCubic).GetWaiter();
        await base.OnClosingEffect();
    }

    /// <summary>The plain show, for popups that appear at once instead of growing in.</summary>
    protected Task ShowAtOnce() => base.OnOpeningEffect();

    /// <summary>The plain hide, for popups that vanish at once instead of shrinking out.</summary>
    protected Task HideAtOnce() => base.OnClosingEffect();

    /// <summary>Closes the top popup of the controller (not necessarily this one); nothing before the first open finished.</summary>
    public virtual void OnSelfClose()
    {
        if (Controller != null) Controller.Close().Forget(GetType().Name + ".OnSelfClose");
    }

    public void HideCloseButton() => _closeBt?.Node.SetActive(false);

    protected override void OnDestroy()
    {
        _closeBt?.OnClick.RemoveAllListeners();
        base.OnDestroy();
    }

    private Tween ScaleTo(Vector3 scale, Ease ease) =>
        Tween.To(() => Transform.LocalScale, v => Transform.LocalScale = v, scale, EffectSeconds).SetEase(ease).SetTarget(Node);
}
