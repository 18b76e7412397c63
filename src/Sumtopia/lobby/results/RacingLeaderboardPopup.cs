/*
 * Fills the daily and weekly lists from the backend and tells observers when the popup closes.
 * OnActivated resets what belongs to one showing: the headers, the result subject and the timeout
 * flag. OnReady starts two independent requests, and each ends in rows through GetLeaderboardInfo
 * or in a logged failure. The weekly request alone triggers Reveal, whichever way it ends.
 * OnSelfClose sends one value to the observers and completes the stream.
 */
using System.Globalization;
using R3;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Online;
using Sumtopia.Online.Backend;
using Sumtopia.Online.Backend.Contracts;
using Sumtopia.Platform.Localization;
using static Sumtopia.Core.Config;

namespace Sumtopia.Lobby.Results;

/// <summary>
/// Today's and this week's top ten of the mode just played, read from the game backend; the local player's row is
/// coloured. Both lists show their loading marker until the weekly answer (or its failure) arrives.
/// </summary>
public sealed partial class RacingLeaderboardPopup : BasePopup
{
    public const string TimeTerm = "time";
    public const string ScoreTerm = "score";
    public const string FailedTitle = "Open leaderboard failed";
    public const string CheckInternetTerm = "check_internet";
    /// <summary>
    /// Limits both the request and the loop that adds rows, so a longer answer is cut off too.
    /// </summary>
    public const int MaxRows = 10;

    public LeaderboardController? dailyLeaderboardController, weeklyLeaderboardController;
    public Label? scoreText_Daily, scoreText_Weekly;

    private SoundManager? _soundManager;
    private IUiController _uiController = null!;
    private IGameService _gameService = null!;
    private IBackendClient? _backend;
    private BackendController? _backendController;
    private ILocalizationService? _localization;
    private Subject<bool> _resultSubject = new();
    /// <summary>
    /// Shared by the two requests, so that two timeouts in one showing open a single message.
    /// </summary>
    private bool timeoutShown;

    /// <summary>
    /// Returns the subject of the current showing. OnActivated replaces it, so a subscription made
    /// before that stays on the old one.
    /// </summary>
    public Observable<bool> ResultObservable => _resultSubject;

    [Inject]
    public void Construct(IUiController uiController, IGameService gameService, IBackendClient? backend = null,
        BackendController? backendController = null, ILocalizationService? localization = null, SoundManager? soundManager = null)
    {
        _uiController = uiController;
        _gameService = gameService;
        _backend = backend;
        _backendController = backendController;
        _localization = localization;
        _soundManager = soundManager;
    }

    public override async Task OnActivated()
    {
        await base.OnActivated();
        var header = IsTimeMode(_gameService.GameMode) ? TimeTerm : ScoreTerm;
        SetHeader(scoreText_Daily, header);
        SetHeader(scoreText_Weekly, header);
        // OnSelfClose completes the subject, and a completed one delivers no further values, so
        // each activation needs a new one.
        _resultSubject = new Subject<bool>();
        timeoutShown = false;
    }

    public override async Task OnReady()
    {
        await base.OnReady();
        // Read once, so both requests ask about the same mode.
        var mode = _gameService.GameMode;
        // side by side, either may answer first; the popup is usable while they run
        RequestLeaderboard(mode, true).Forget("daily leaderboard");
        RequestLeaderboard(mode, false).Forget("weekly leaderboard");
    }

    public override void OnSelfClose()
    {
        _soundManager?.PlaySoundButtonClick();
        base.OnSelfClose();
        // Held in a local so that the value and the completion reach the same subject, even if an
        // observer activates the popup again in between and the field is replaced.
        var result = _resultSubject;
        result.OnNext(true);
        result.OnCompleted();
    }

    /// <summary>
    /// The statistic's name is the mode's name plus _Daily or _Weekly, and at most MaxRows entries
    /// are asked for, starting at 0. Both requests run through here and differ only in isDaily.
    /// </summary>
    public async Task RequestLeaderboard(GameModes mode, bool isDaily)
    {
        var statistic = GameModeToString(mode) + (isDaily ? "_Daily" : "_Weekly");
        BackendResult<IReadOnlyList<LeaderboardEntry>> result;
        // A missing client becomes an ordinary network failure, so the code below logs it and
        // still reveals the lists.
        if (_backend == null) result = BackendResult<IReadOnlyList<LeaderboardEntry>>.Failure(BackendError.Network, "no backend client");
        else result = await _backend.GetLeaderboardAsync(statistic, 0, MaxRows);
        // The popup may have been destroyed while the request was running, and then there are no
        // lists left to fill.
        if (Node.IsDestroyed) return;
        if (result.IsSuccess)
        {
            // A success without a value counts as an empty list.
            GetLeaderboardInfo(mode, result.Value ?? [], isDaily);
            return;
        }
        Log.Warning($"Leaderboard {statistic} failed ({result.Error}): {result.Message}");
        // an empty weekly list still reveals both, so no marker stays for ever
        if (!isDaily) Reveal();
        // Other errors are only logged.
        if (result.Error == BackendError.Timeout && !timeoutShown)
        {
            // Set before the await, because the other request can time out while this message is
            // still opening.
            timeoutShown = true;
            // Without a localization service the bare term is shown as the message.
            var input = new InfoPopupInput { Title = FailedTitle, Message = _localization?.Translate(CheckInternetTerm) ?? CheckInternetTerm, Type = InfoPopupTypes.Error };
            await _uiController.Popup.Open<InfoPopup>(input, new PopupControllerOptions { ForceClosePreviousPopup = true });
        }
    }

    public static bool IsTimeMode(GameModes mode) => mode is GameModes.Racing or GameModes.Climbing;

    /// <summary>
    /// The names on the right are constants from Config, not the enum members of the same spelling.
    /// A mode that is not listed falls back to its enum name.
    /// </summary>
    public static string GameModeToString(GameModes mode) => mode switch
    {
        GameModes.Racing => Racing,
        GameModes.Fishing => Fishing,
        GameModes.Climbing => Climbing,
        GameModes.BasketBall => Basketball,
        GameModes.Zombie => Zombie,
        GameModes.Tower => Tower,
        _ => mode.ToString(),
    };

    /// <summary>A row's score text: times (stored negated, in milliseconds) as seconds rounded up to the hundredth.</summary>
    public static string ScoreText(GameModes mode, int value)
    {
        // Modes without a time show the number as it is. The invariant culture keeps the format
        // the same on devices of any region.
        if (!IsTimeMode(mode)) return value.ToString(CultureInfo.InvariantCulture);
        // A stored -12345 gives 1234.5, rounded up to 1235 and shown as 12.35s, while -12340 stays
        // at 12.34s. The cast comes before Abs because Math.Abs throws for the smallest int.
        var hundredths = Math.Ceiling(Math.Abs((double)value) / 10d);
        return (hundredths / 100d).ToString("0.00", CultureInfo.InvariantCulture) + "s";
    }

    /// <summary>
    /// Entries keep the backend's order. The local player is recognised by display name alone, so
    /// another entry with the same name is marked as well.
    /// </summary>
    public void GetLeaderboardInfo(GameModes mode, IReadOnlyList<LeaderboardEntry> entries, bool isDaily)
    {
        var list = isDaily ? dailyLeaderboardController : weeklyLeaderboardController;
        var me = _backendController?.MyDisplayName ?? "";
        for (var i = 0; i < entries.Count && i < MaxRows; i++)
        {
            var entry = entries[i];
            list?.AddToLeaderboard(new LeaderboardModelInfo(entry.DisplayName, entry.DisplayName == me, ScoreText(mode, entry.Value)));
        }
        // Runs after the weekly rows are in place. If the daily answer comes later, its rows are
        // added to a list that is already visible.
        if (!isDaily) Reveal();
    }

    /// <summary>
    /// Opens both lists at once, also the daily one while its answer is still pending.
    /// </summary>
    private void Reveal()
    {
        dailyLeaderboardController?.ShowItems();
        weeklyLeaderboardController?.ShowItems();
    }

    /// <summary>
    /// A localized label receives the term and translates it; a plain label shows the term itself,
    /// and a missing one is skipped.
    /// </summary>
    private static void SetHeader(Label? label, string term)
    {
        if (label?.GetComponent<LocalizedLabel>() is { } localized) localized.Term = term;
        else if (label != null) label.Text = term;
    }
}
