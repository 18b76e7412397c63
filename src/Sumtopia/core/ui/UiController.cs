using Sumtopia.Core.Screenfit;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Core.Ui;

/// <summary>The UI root on the canvas: hands out the controllers and fits the canvas to the screen's aspect.</summary>
public sealed class UiController : Behaviour, IUiController
{
    private IPopupController? _popupController;
    private ILayerController? _layerController;
    private ITopUiController? _topUiController;

    public CanvasScaler? canvasScaler;
    public Canvas? canvas;

    public IPopupController Popup => _popupController ?? throw NotInjected();
    public ILayerController Layer => _layerController ?? throw NotInjected();
    public ITopUiController TopUi => _topUiController ?? throw NotInjected();

    [Inject]
    public void Construct(IPopupController popupController, ILayerController layerController, ITopUiController topUiController)
    {
        _popupController = popupController;
        _layerController = layerController;
        _topUiController = topUiController;
    }

    protected override void Awake()
    {
        canvasScaler = GetComponent<CanvasScaler>();
        canvas = GetComponent<Canvas>();
        var host = GameHost.Current;
        if (canvasScaler != null && host != null)
        {
            canvasScaler.MatchWidthOrHeight = ScreenFit.CanvasMatch(host.ScreenWidth, host.ScreenHeight);
            // The hand guides place themselves in world units (screen pixels) through this scale; the canvas
            // takes it as its local scale when it is first fitted.
            Config.canvasScale = canvasScaler.ComputeScale(host.ScreenWidth, host.ScreenHeight);
        }
        else
        {
            Config.canvasScale = Transform.LocalScale.X;
        }
    }

    private InvalidOperationException NotInjected() => new($"{nameof(UiController)} was not injected");
}
