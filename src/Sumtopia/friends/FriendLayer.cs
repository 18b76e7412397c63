using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Lobby;
using Sumtopia.Lobby.Room;
using Sumtopia.Online;

namespace Sumtopia.Friends;

/// <summary>
/// The friends screen. It keeps the waiting room's countdown running while it is shown and hands it back; Back
/// returns to the room while the player is still in one, else to the screen that opened it.
/// </summary>
public sealed partial class FriendLayer : BaseLayer
{
    public const string ScreenName = "FriendLayer";

    public Button? _backBtn;

    private IUiController _uiController = null!;
    private INetworkManager _networkManager = null!;
    private SoundManager? _soundManager;
    private bool leaving;

    /// <summary>The waiting room's countdown while this screen is shown; -100 turns into 0.</summary>
    public float countdown = NewFriendLayerInput.NoCountdown;

    public NewFriendLayerInput? InputData => BaseInput as NewFriendLayerInput;

    [Inject]
    public void Construct(IUiController uiController, INetworkManager networkManager, SoundManager? soundManager = null)
    {
        _uiController = uiController;
        _networkManager = networkManager;
        _soundManager = soundManager;
    }

    public override async Task OnActivated()
    {
        await base.OnActivated();
        countdown = InputData?.countdown ?? NewFriendLayerInput.NoCountdown;
    }

    public override async Task OnReady()
    {
        await base.OnReady();
        new MessageRouter(_networkManager, Node).HandleKicked(_networkManager);
        _backBtn?.OnClick.AddListener(() => Back().Forget("friends screen back"));
        _uiController.TopUi.HideLoading();
        await Resources.UnloadUnusedAssets();
    }

    protected override void Update()
    {
        if (countdown > 0) countdown -= Time.DeltaTime;
        else if (countdown <= NewFriendLayerInput.NoCountdown) countdown = 0;
    }

    public async Task Back()
    {
        if (leaving) return;
        leaving = true;
        _soundManager?.PlaySoundButtonClick();
        if (_networkManager.InRoom)
            await _uiController.Layer.Open<NewRoomLayer>(new NewRoomLayerInput { countdown = Math.Max(countdown, 0), IsRandom = false, IsContinued = true });
        else if (InputData?.IsRoomList == true) await _uiController.Layer.Open<NewRoomListLayer>();
        else await _uiController.Layer.Open<NewHomeLayer>();
        leaving = false;
    }
}
