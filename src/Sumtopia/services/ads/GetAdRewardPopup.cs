using System.Globalization;
using System.Numerics;
using Sumtopia.Core;
using Sumtopia.Core.Services;
using Sumtopia.Engine;
using Sumtopia.Engine.Tweens;
using Sumtopia.Engine.UI;
using Sumtopia.Services.Analytics;

namespace Sumtopia.Services.Ads;

/// <summary>
/// The coin reward panel shown after a rewarded video: the amount, then on close the coin flies to the coin
/// counter and the coins are added to the balance when it lands.
/// </summary>
public sealed partial class GetAdRewardPopup : Behaviour
{
    public const float FlySeconds = 1.2f;

    private SoundManager? _soundManager;
    internal Label txtPrice = null!;
    internal Node bg = null!;
    internal RectTransform coinIcon = null!;
    internal Button closeBtn = null!;
    internal Transform? endPoint;
    private int value;
    private bool flying;
    private bool activated;

    /// <summary>The amount waiting to be collected.</summary>
    public int Value => value;

    public bool IsShown => bg.ActiveSelf;

    [Inject]
    public void Construct(SoundManager? soundManager = null) => _soundManager = soundManager;

    /// <summary>Where the coin flies to: the coin counter of the screen that holds the panel.</summary>
    public void SetEndPoint(Transform target) => endPoint = target;

    public void OnActivated(int coin)
    {
        QuillManager.instance?.LogCurrentScene("ShowAdsRewardPopup");
        txtPrice.Text = coin.ToString(CultureInfo.InvariantCulture);
        value = coin;
        activated = true;
        coinIcon.KillTweens();
        flying = false;
        coinIcon.AnchoredPosition = Vector2.Zero;
        _soundManager?.HereComeTheCoin();
        SetShown(true);
    }

    public void OnClose()
    {
        if (flying) return;
        flying = true;
        closeBtn.Interactable = false;
        _soundManager?.PlayCollectingSound();
        var target = endPoint?.Position ?? coinIcon.Position;
        coinIcon.TweenMove(target, FlySeconds).OnComplete(AfterAddCoinAnim);
    }

    public void AfterAddCoinAnim()
    {
        flying = false;
        _soundManager?.StopCollectingSound();
        SetShown(false);
        Config.SetGold(Config.currGold + value);
    }

    // Hidden until the first payout; an activation in the same frame as the panel's creation is kept.
    protected override void Start()
    {
        if (!activated) SetShown(false);
    }

    internal void SetShown(bool shown)
    {
        bg.SetActive(shown);
        coinIcon.Node.SetActive(shown);
        closeBtn.Node.SetActive(shown);
        closeBtn.Interactable = true;
    }
}
