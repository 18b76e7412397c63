using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Startup;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Lobby.Room;
using Sumtopia.Modes.Common;
using Sumtopia.Online;
using Sumtopia.Questions;

namespace Sumtopia.Dev;

/// <summary>
/// Developer scene "RacingMatch": an offline racing room with three bots, started through the waiting room's own
/// load path, and a scripted local player tapping answers (seeded by --seed), so a race runs without input.
/// "RacingMatchManual" is the same race answered with the mouse.
/// </summary>
public static class RacingMatchScene
{
    public const string Name = "RacingMatch";
    public const string ManualName = "RacingMatchManual";
    public const string LocalName = "Sam";

    public static void Build(Scene scene) => Build(scene, scripted: true);

    public static void BuildManual(Scene scene) => Build(scene, scripted: false);

    private static void Build(Scene scene, bool scripted)
    {
        BootloaderScene.Build(scene);
        AfterTitle.Add(scene, "RacingMatchStart", StartOfflineRace);
        if (scripted) scene.Add(new Node(nameof(ScriptedRacer))).AddComponent<ScriptedRacer>();
    }

    /// <summary>From the title: an offline racing room with three bots, loaded by the waiting room as its Play does.</summary>
    public static async Task StartOfflineRace(IServiceProvider services)
    {
        var ui = services.GetRequiredService<IUiController>();
        var game = services.GetRequiredService<IGameService>();
        var rooms = services.GetRequiredService<IRoomService>();
        services.GetRequiredService<IPlayerManager>().SaveNickName(LocalName);
        // the title's backdrop goes, as home takes it away on the way to a room
        services.GetRequiredService<IBGUiController>().HideBG();
        game.IsOfflineMode = true;
        game.GameMode = GameModes.Racing;
        game.RoomConfig = new RoomConfigInfo { Range = 20, QuestionTypeList = [QuestionTypes.IntegerAddition, QuestionTypes.IntegerSubtraction] };
        await rooms.Connect(LocalName);
        await rooms.CreateRoom();
        var room = await ui.Layer.Open<NewRoomLayer>(new NewRoomLayerInput { countdown = 0 });
        if (room == null) return;
        await room.LoadInGame();
    }
}

/// <summary>Taps the racing layer's answers from a seeded script, through the buttons' own click events.</summary>
internal sealed class ScriptedRacer : Behaviour
{
    private IUiController? ui;
    private IQuestionManager? questions;
    private RaceAnswerScript script = new(1);

    [Inject]
    public void Construct(IUiController uiController, IQuestionManager questionManager)
    {
        ui = uiController;
        questions = questionManager;
        // a child's pace: a few seconds a question, mostly right
        script = new RaceAnswerScript(GameHost.Current?.Options.Seed ?? 1, rightShare: 0.75f, minThink: 1.5f, maxThink: 3.5f);
    }

    protected override void Update()
    {
        if (ui?.Layer.GetView<RacingInGameLayer>() is not { IsDestroyed: false } layer || questions == null) return;
        script.Next(layer, questions, Time.GameTime)?.OnClick.Invoke();
    }
}
