using System.Numerics;
using Sumtopia.Core.Screenfit;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Dev;

/// <summary>Scales a background designed for a 1280-pixel-wide screen to the screen's width.</summary>
public sealed class TestScaleCanvas : Behaviour
{
    public Image? bg;

    protected override void Start()
    {
        if (bg == null) return;
        var scale = ScreenFit.BackgroundScale(GameHost.Current!.ScreenWidth);
        bg.Transform.LocalScale *= scale;
    }
}
