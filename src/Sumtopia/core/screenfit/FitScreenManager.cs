using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Core.Screenfit;

/// <summary>Keeps the width of a design made for 16:9 on other screens by changing the camera's size, within limits.</summary>
public sealed class FitScreenManager : Behaviour
{
    public float initialSize;
    public float minSize;
    public float maxSize;
    public float targetAspect = ScreenFit.TargetAspect;

    protected override void Start()
    {
        var camera = GetComponent<Camera>() ?? throw new InvalidOperationException($"{Node.Name}: {nameof(FitScreenManager)} needs a camera");
        var host = GameHost.Current!;
        camera.OrthographicSize = ScreenFit.OrthographicSize(initialSize, minSize, maxSize, targetAspect, host.ScreenWidth, host.ScreenHeight);
    }
}
