using System.Collections;
using R3;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Friends;
using Sumtopia.Lobby;
using Sumtopia.Lobby.Results;
using Sumtopia.Online;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;
using Sumtopia.Platform.Localization;
using Sumtopia.Profile;

namespace Sumtopia.Core.Startup;

/// <summary>
/// Runs the game from the main scene: opens the title offline, probes the server while a home-like layer is open
/// and the game is offline, turns an unexpected loss of the room connection into a popup and a way home, and
/// frees unreferenced assets after every scene load.
/// </summary>
public sealed class BootloaderManager : Behaviour, IInitializable
{
    public const float ProbeWaitSeconds = 2f;
    public const float RetryDelaySeconds = 0.15f;
    public const string LostConnectionTitle = "Connection lost";
    public const string LostConnectionTerm = "check_internet";

    /// <summary>Logged once the title layer is ready; the start-up benchmark waits for it.</summary>
    public const string TitleReadyLine = "title layer ready";

    private IUiController _uiController = null!;
    private IPopupController _popupController = null!;
    private INetworkManager _networkManager = null!;
    private IGameService _gameService = null!;
    private IRoomService _roomService = null!;
    private IPlayerManager _playerManager = null!;
    private ILocalizationService _localization = null!;
    private IMessageBroker _broker = null!;
    private SceneManager _scenes = null!;

    private Routine? internetCheckRoutine;
    private bool isLooping;
    private IPing? probe;
    private bool probeShowedOverlay;
    private bool initialized;

    /// <summary>Probes started since the start; each is one GET of the server's health address.</summary>
    public int ProbeCount { get; private set; }

    /// <summary>Times the unreferenced assets were released after a scene load.</summary>
    public int AssetReleaseCount { get; private set; }

    [Inject]
    public void Construct(IUiController uiController, IPopupController popupController, INetworkManager networkManager,
        IGameService gameService, IRoomService roomService, IPlayerManager playerManager, ILocalizationService localization,
        IMessageBroker broker, SceneManager scenes)
    {
        _uiController = uiController;
        _popupController = popupController;
        _networkManager = networkManager;
        _gameService = gameService;
        _roomService = roomService;
        _playerManager = playerManager;
        _localization = localization;
        _broker = broker;
        _scenes = scenes;
    }

    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        StartUp().Forget("start-up flow");
    }

    private async Task StartUp()
    {
        Config.GetGold();
        _gameService.IsOfflineMode = true;
        await _uiController.Layer.Open<OurGameLayer>();
        if (IsDestroyed) return;
        Log.Info(TitleReadyLine);
        _networkManager.DisconnectObservable.Subscribe(cause => OnDisconnected(cause).Forget("disconnect handler")).AddTo(this);
        _scenes.SceneLoaded.Subscribe(UnloadAssetsStatic).AddTo(this);
    }

    /// <summary>True while the title, home, settings or end-of-match layer is open: the layers that probe.</summary>
    public bool CheckInternetLayer()
    {
        var layers = _uiController.Layer;
        return layers.IsOpened<OurGameLayer>() || layers.IsOpened<NewHomeLayer>() || layers.IsOpened<SettingLayer>()
            || layers.IsOpened<EndGameLayer>();
    }

    protected override void Update()
    {
        if (!initialized) return;
        var onProbeLayer = CheckInternetLayer();
        if (onProbeLayer && !isLooping && _gameService.IsOfflineMode)
        {
            isLooping = true;
            internetCheckRoutine = StartRoutine(CheckInternetConnection());
        }
        if (!onProbeLayer && isLooping) StopProbe();
    }

    protected override void OnDestroy() => EndPing();

    public IEnumerator CheckInternetConnection()
    {
        ProbeCount++;
        probe = Utils.State.StartPing(Utils.PingAddress);
        yield return new WaitForSeconds(ProbeWaitSeconds);
        // a request still running counts as a failure
        var reached = probe.IsDone;
        EndPing();
        if (reached)
        {
            if (!_uiController.Layer.IsOpened<OurGameLayer>())
            {
                _uiController.TopUi.ShowLoading();
                probeShowedOverlay = true;
            }
            _gameService.IsOfflineMode = false;
            var connect = _roomService.Connect(_playerManager.GetNickName(false));
            yield return connect;
            if (connect.IsCompletedSuccessfully && connect.Result)
            {
                _networkManager.NickName = _playerManager.GetNickName(false);
                FriendController.Instance.ConnectChat();
                HideProbeOverlay();
                yield break;
            }
            // Nothing else would bring the game back: go offline and let the next probe try again.
            HideProbeOverlay();
        }
        if (!_gameService.IsOfflineMode) _gameService.IsOfflineMode = true;
        yield return new WaitForSeconds(RetryDelaySeconds);
        isLooping = false;
    }

    /// <summary>Frees every asset nothing references any more; runs after every scene load.</summary>
    public void UnloadAssetsStatic(Scene scene)
    {
        AssetReleaseCount++;
        Resources.UnloadUnusedAssets().Forget("release unused assets");
    }

    private async Task OnDisconnected(DisconnectCause cause)
    {
        // Only a disconnect this client asked for is its own doing; every other one is a surprise to the player.
        if (_networkManager.OfflineMode || cause == DisconnectCause.ClientRequest) return;
        _uiController.TopUi.HideLoading();
        _uiController.TopUi.HideLoading222();
        StopProbe();
        if (!_gameService.IsOfflineMode) _gameService.IsOfflineMode = true;
        if (CheckInternetLayer()) return;
        if (_popupController.GetView<InfoPopup>() != null) return;
        var input = new InfoPopupInput
        {
            Title = LostConnectionTitle,
            Message = _localization.Translate(LostConnectionTerm),
            Type = InfoPopupTypes.Error,
        };
        await _uiController.Popup.Open<InfoPopup>(input, new PopupControllerOptions { ForceClosePreviousPopup = true }, state =>
        {
            if (state != ViewState.Closed || CheckInternetLayer()) return;
            _broker.Publish(new InternalDisconnectMessage { Cause = cause });
            _uiController.Layer.Open<NewHomeLayer>().Forget("open " + nameof(NewHomeLayer));
        });
    }

    // A probe stopped while its connect is pending leaves the connect to the network layer but takes its overlay away.
    private void StopProbe()
    {
        EndProbe();
        isLooping = false;
    }

    private void EndProbe()
    {
        if (internetCheckRoutine != null) StopRoutine(internetCheckRoutine);
        internetCheckRoutine = null;
        EndPing();
        HideProbeOverlay();
    }

    private void EndPing()
    {
        probe?.Dispose();
        probe = null;
    }

    private void HideProbeOverlay()
    {
        if (!probeShowedOverlay) return;
        probeShowedOverlay = false;
        _uiController.TopUi.HideLoading();
    }
}
