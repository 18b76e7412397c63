using System.Globalization;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Online.Backend;
using Sumtopia.Online.Backend.Contracts;

namespace Sumtopia.Online;

public enum BackendDataReadyEnum
{
    Friend = 0,
    OtherInvitation = 1,
    MyInvitation = 2,
    Search = 3,
}

/// <summary>
/// The game's client of the game backend: logs the device in with the stored user id and keeps retrying every 3 s
/// while the server answers its health probe, posts the match statistics and single named statistics.
/// Scores posted while logged out wait in memory and go, in order, after the next login.
/// </summary>
public sealed class BackendController : Behaviour
{
    public const float RetrySeconds = 3f;
    public const float ProbeSeconds = 3f;
    public const int MaxQueuedScores = 32;

    private readonly Queue<QueuedScore> _queuedScores = new();
    private IBackendClient? _backend;
    private IKeyValueStore _store = null!;
    private Func<IPing> _startProbe = null!;
    private IClock _clock = SystemClock.Instance;
    private OnlineServices? _services;
    private CancellationTokenSource? _probeLoop;
    private Dictionary<BackendDataReadyEnum, bool> _tempDataReady = [];
    private string _playerId = "";
    private bool _secretRefused;

    /// <summary>Seconds since the last automatic login attempt.</summary>
    public float timeDelay;

    /// <summary>The server answered the last health probe within its time.</summary>
    public bool isConnected = true;

    /// <summary>Raised after every successful login with the backend player id.</summary>
    public event Action<string>? HandleOnLoginComplete;

    /// <summary>The game's backend controller.</summary>
    public static BackendController Instance => GameBinding.Get<BackendController>();

    /// <summary>The game's backend client, for the name popup and the leaderboards; null without a server.</summary>
    public IBackendClient? Backend => _backend;

    /// <summary>The stored nickname, empty when unset.</summary>
    public string MyDisplayName => _store.GetString(PlayerManager.NickNameKey, "");

    public int QueuedScoreCount => _queuedScores.Count;

    [Inject]
    public void Construct(IKeyValueStore store, Func<IPing> startProbe, IBackendClient? backend = null, IClock? clock = null, OnlineServices? services = null)
    {
        _store = store;
        _startProbe = startProbe;
        _backend = backend;
        _clock = clock ?? GameHost.Current?.Clock ?? SystemClock.Instance;
        _services = services;
    }

    public static BackendController AddToScene(bool selectGameObjectAfterCreation = false) =>
        AddToScene<BackendController>(nameof(BackendController), true, selectGameObjectAfterCreation);

    /// <summary>A new object carrying the component, or the existing component when a singleton is asked for.</summary>
    public static T AddToScene<T>(string gameObjectName, bool isSingleton, bool selectGameObjectAfterCreation = false) where T : Behaviour, new()
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("no game host is running");
        if (isSingleton && host.Scenes.FindObjectOfType<T>() is { } existing)
        {
            Log.Info("Cannot add another " + typeof(T).Name + " to this Scene because you don't need more than one.");
            return existing;
        }
        return GameBinding.Create<T>(host.Services, gameObjectName);
    }

    /// <summary>Nothing to do: reading <see cref="Instance"/> made the controller.</summary>
    public void Init()
    {
    }

    public bool IsBackendDataReady(BackendDataReadyEnum type) => !_tempDataReady.TryGetValue(type, out var ready) || ready;

    public void Login() => LoginAsync().Forget("backend login");

    public void SubmitScore(int playerScore, string GameMode)
    {
        if (GameMode is "Racing" or "Climbing") playerScore = -playerScore;
        var score = new QueuedScore(GameMode, playerScore, _clock.UtcNow);
        if (_backend is not { IsLoggedIn: true } backend)
        {
            if (_queuedScores.Count == MaxQueuedScores) _queuedScores.Dequeue();
            _queuedScores.Enqueue(score);
            Login();
            return;
        }
        PostScoreAsync(backend, score.Entries(_clock.UtcNow)).Forget("score submission");
    }

    public void SetStats(string _staticsName, int _value, Action? Oncomplete)
    {
        if (_backend is not { IsLoggedIn: true } backend)
        {
            Login();
            return;
        }
        SetStatsAsync(backend, _staticsName, _value, Oncomplete).Forget("statistic update");
    }

    protected override void Awake() => Node.DontDestroyOnLoad(Node);

    protected override void OnEnable()
    {
        _playerId = _store.GetString(PlayerManager.UserIdKey, "");
        Login();
        _tempDataReady = [];
        _probeLoop = new CancellationTokenSource();
        ProbeLoopAsync(_probeLoop.Token).Forget("backend probe");
    }

    protected override void Update()
    {
        if (isConnected && _backend is { IsLoggedIn: false } && !_secretRefused && timeDelay >= RetrySeconds)
        {
            timeDelay = 0;
            Login();
        }
        timeDelay += Time.DeltaTime;
    }

    protected override void OnDisable()
    {
        _playerId = "";
        _probeLoop?.Cancel();
        _probeLoop?.Dispose();
        _probeLoop = null;
    }

    private async Task LoginAsync()
    {
        if (_backend is null || _secretRefused) return;
        // the user id may have been made since the last attempt
        _playerId = _store.GetString(PlayerManager.UserIdKey, "");
        if (_playerId.Length == 0) return;
        var result = await _backend.LoginAsync(_playerId);
        if (!result.IsSuccess)
        {
            if (result.Error == BackendError.WrongSecret)
            {
                _secretRefused = true;
                if (_services is not null) _services.ReportLoginFailure(result.Error, result.Message);
                else Log.Error("[Backend] Login failed: " + result);
                return;
            }
            Log.Warning("[Backend] Login failed: " + result);
            return;
        }
        var playerId = result.Value ?? "";
        HandleOnLoginComplete?.Invoke(playerId);
        await SendQueuedScoresAsync(_backend);
    }

    private async Task SendQueuedScoresAsync(IBackendClient backend)
    {
        while (_queuedScores.Count > 0 && backend.IsLoggedIn)
        {
            var entries = _queuedScores.Dequeue().Entries(_clock.UtcNow);
            if (entries.Count > 0) await PostScoreAsync(backend, entries);
        }
    }

    private static async Task PostScoreAsync(IBackendClient backend, IReadOnlyList<StatisticUpdate> entries)
    {
        var result = await backend.UpdateStatisticsAsync(entries);
        if (result.IsSuccess)
        {
            Log.Info("Successfully submitted high score");
            return;
        }
        Log.Warning("Something went wrong with your API call. Here's some debug information:");
        Log.Error(result.ToString());
    }

    private static async Task SetStatsAsync(IBackendClient backend, string name, int value, Action? onComplete)
    {
        var result = await backend.UpdateStatisticsAsync([new StatisticUpdate(name, value)]);
        if (!result.IsSuccess)
        {
            Log.Warning("[Backend] Statistics update failed: " + result);
            return;
        }
        Log.Info("[Backend] Statistic " + name + " updated to " + value.ToString(CultureInfo.InvariantCulture));
        onComplete?.Invoke();
    }

    // Connected only while the last probe answered within its time; a request still in flight is not an answer.
    private async Task ProbeLoopAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            using var probe = _startProbe();
            try
            {
                await GameTask.Delay(ProbeSeconds, ct: stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            isConnected = probe.IsDone;
        }
    }

    /// <summary>A score waiting for a login, with the time it was made: its day and week decide whether it still counts.</summary>
    private sealed record QueuedScore(string Mode, int Value, DateTime MadeUtc)
    {
        public IReadOnlyList<StatisticUpdate> Entries(DateTime nowUtc)
        {
            var entries = new List<StatisticUpdate>(2);
            if (ISOWeek.GetYear(MadeUtc) == ISOWeek.GetYear(nowUtc) && ISOWeek.GetWeekOfYear(MadeUtc) == ISOWeek.GetWeekOfYear(nowUtc))
                entries.Add(new StatisticUpdate(Mode + "_Weekly", Value));
            if (MadeUtc.Date == nowUtc.Date) entries.Add(new StatisticUpdate(Mode + "_Daily", Value));
            return entries;
        }
    }
}
