using System.Numerics;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Core.Screenfit;

/// <summary>Sizes its rectangle to the screen in pixels when it starts.</summary>
public sealed class BackgroundImageFitAll : Behaviour
{
    public RectTransform? imageBg;

    protected override void Awake() => imageBg = Transform as RectTransform;

    protected override void Start()
    {
        var host = GameHost.Current!;
        if (imageBg != null) imageBg.SizeDelta = new Vector2(host.ScreenWidth, host.ScreenHeight);
    }
}
