/*
 * Builds analytics event names from game facts and passes them to QuillAnalytics. Most methods end
 * in LogEvent(string), which cleans the name; scene and layer changes go to LogCurrentScreen
 * instead. Awake records the component in ServiceState, where the static instance property finds
 * it, so callers must allow for null before that and after destruction.
 */
using System.Globalization;
using System.Text;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Engine;
using Sumtopia.Questions;

namespace Sumtopia.Services.Analytics;

/// <summary>The game's analytics facade: composes every event name from its pattern and hands it to the queue.</summary>
public sealed class QuillManager : Behaviour
{
    private ServiceState state = ServiceState.Current;

    public static QuillManager? instance => ServiceState.Current.Manager;

    /// <summary>
    /// Each prefix carries its own trailing underscore, so an unlisted mode leaves no gap: Racing
    /// gives game_racing_rank_1, an unlisted mode game_rank_1.
    /// </summary>
    public static string AddGameModeToLog(GameModes mode) => mode switch
    {
        GameModes.Racing => "racing_",
        GameModes.Fishing => "fishing_",
        GameModes.Climbing => "climbing_",
        GameModes.BasketBall => "basketball_",
        GameModes.Zombie => "zombieWar_",
        GameModes.Tower => "towerAttack_",
        _ => "",
    };

    /// <summary>
    /// The queue cleans the name again on sending, which changes nothing, since a cleaned name has
    /// no blanks and at most 40 characters.
    /// </summary>
    public void LogEvent(string name) => QuillAnalytics.GetInstance().LogEvent(AnalyticsManager.CleanName(name));

    /// <summary>
    /// The scene comes before the button in the name although it is the second argument: ("play",
    /// "home") gives btn_home_play.
    /// </summary>
    public void LogEvent(string name_button, string name_scene) => LogEvent("btn_" + name_scene + "_" + name_button);

    public void LogCurrentScene(string scene_name) => QuillAnalytics.GetInstance().LogCurrentScreen(scene_name, scene_name);

    public void LogCurrentLayer(string layer_name) => LogCurrentScene(layer_name);

    public void LogGameModeScene(string gameMode, bool isOffline) => LogEvent(gameMode + (isOffline ? "_offline" : "_online"));

    public void LogSelectedCharacter(GameModes gameMode, string characterName) =>
        LogEvent("char_" + AddGameModeToLog(gameMode) + characterName + "_selected");

    public void LogUnlockCharacter(GameModes gameMode) => LogEvent("char_" + AddGameModeToLog(gameMode) + "unlocked");

    public void LogRange(int range) => LogEvent("range_0_" + Decimal(range));

    public void LogOperation(IEnumerable<QuestionTypes> listQuestionTypes)
    {
        var name = new StringBuilder("operation");
        var seen = new HashSet<QuestionOrderTypes>();
        foreach (var type in listQuestionTypes)
        {
            var kind = QuestionUtils.GetQuestionOrderType(type);
            // Each kind adds its first three letters once, in order of first appearance, so
            // several question types of one kind leave a single mark. An empty list gives just
            // "operation". Kind names need at least three letters, or the slice throws.
            if (seen.Add(kind)) name.Append('_').Append(kind.ToString()[..3].ToLowerInvariant());
        }
        LogEvent(name.ToString());
    }

    public void LogSocial(bool isSend) => LogEvent(isSend ? "social_send_add_friend" : "social_accepted_friend");

    public void LogInviteToGame(GameModes mode, string status) => LogEvent(AddGameModeToLog(mode) + "online_invite_" + status);

    public void LogAnswer(bool isCorrect) => LogEvent(isCorrect ? "user_answer_true" : "user_answer_wrong");

    public void LogInGameStep(GameModes mode, int stepIndex, string stepNote) =>
        LogEvent("game_" + AddGameModeToLog(mode) + "step_" + Decimal(stepIndex) + "_" + stepNote);

    /// <summary>
    /// Ranks come in counted from zero and are logged from one: 0 becomes rank_1.
    /// </summary>
    public void LogEndGameRank(GameModes mode, int rank) => LogEvent("game_" + AddGameModeToLog(mode) + "rank_" + Decimal(rank + 1));

    protected override void Awake()
    {
        state = ServiceState.Current;
        ServiceSingleton.Claim(ref state.Manager, this);
    }

    protected override void OnDestroy()
    {
        if (state.Manager == this) state.Manager = null;
    }

    /// <summary>
    /// Culture-independent digits keep event names the same on every device.
    /// </summary>
    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
