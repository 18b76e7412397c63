using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;

namespace Sumtopia.Lobby;

/// <summary>A screen that so far shows only its title and a way back home; its own screen replaces it later.</summary>
public abstract partial class PlainLayer : BaseLayer
{
    private IUiController? _uiController;
    private SoundManager? _soundManager;

    public Button? _homeBtn;

    [Inject]
    public void Construct(IUiController uiController, SoundManager? soundManager = null)
    {
        _uiController = uiController;
        _soundManager = soundManager;
    }

    public override async Task OnReady()
    {
        await base.OnReady();
        _homeBtn?.OnClick.AddListener(() =>
        {
            _soundManager?.PlaySoundButtonClick();
            _uiController?.Layer.Open<NewHomeLayer>().Forget("open " + nameof(NewHomeLayer));
        });
        await Resources.UnloadUnusedAssets();
    }
}
