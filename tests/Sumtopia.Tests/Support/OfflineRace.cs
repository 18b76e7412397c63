using Sumtopia.Core.Models;
using Sumtopia.Core.Ui;
using Sumtopia.Dev;
using Sumtopia.Engine.Testing;
using Sumtopia.Lobby;
using Sumtopia.Lobby.Results;
using Sumtopia.Lobby.Room;
using Sumtopia.Modes.Common;
using Sumtopia.Modes.Racing;
using Sumtopia.Core.Services;

namespace Sumtopia.Tests.Support;

/// <summary>
/// A whole offline race as a player takes it: the title, home, a room created for racing, the waiting room's Play,
/// then the racing layer's buttons tapped from a seeded script until the end-of-match layer is ready. The game's
/// clock follows its game time, so one seed gives one race.
/// </summary>
public sealed class OfflineRace : IDisposable
{
    public static readonly DateTime ClockStart = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public OfflineRace(int seed)
    {
        Seed = seed;
        Game = new BootGame(seed: seed);
        Game.Game.Host.Clock = new GameTimeClock(ClockStart);
        Game.Start();
        Game.Get<IPlayerManager>().SaveGameMode(GameModes.Racing);
        Game.Get<IPlayerManager>().SaveNickName(PlayerName);
        Game.Network.NickName = PlayerName;
    }

    public const string PlayerName = "Sam";

    public int Seed { get; }

    public BootGame Game { get; }

    public RacingInGameManager? Manager => Game.Game.Scenes.GetSceneByName(RacingInGameScene.Name) is { IsLoaded: true }
        ? Game.Game.Find<RacingInGameManager>()
        : null;

    /// <summary>Title, home, create room: the waiting room of an offline racing room with three bots.</summary>
    public NewRoomLayer EnterWaitingRoom()
    {
        var g = Game.Game;
        g.Click(g.Get<OurGameLayer>()._btnPlay!);
        Assert.True(g.StepUntil(() => Game.IsOpened<NewHomeLayer>(), 5f), "home did not open");
        g.StepSeconds(1.1f);
        g.Click(g.Get<NewHomeLayer>()._createRoomBtn!);
        Assert.True(g.StepUntil(() => Game.IsOpened<NewCreateRoomLayer>(), 5f), "create room did not open");
        var create = g.Get<NewCreateRoomLayer>();
        Assert.Equal(GameModes.Racing, Game.GameService.GameMode);
        g.Click(create.createBtn!);
        Assert.True(g.StepUntil(() => Game.IsOpened<NewRoomLayer>(), 5f), "the waiting room did not open");
        var room = g.Get<NewRoomLayer>();
        Assert.True(g.StepUntil(() => room._playBtn!.Interactable, 15f), "Play was not enabled");
        g.StepSeconds(1.1f);
        return room;
    }

    /// <summary>The waiting room's Play, then frames until the race plays; <paramref name="inRoom"/> runs in the waiting room first.</summary>
    public RacingInGameManager StartRace(Action? inRoom = null)
    {
        var g = Game.Game;
        var room = EnterWaitingRoom();
        inRoom?.Invoke();
        g.Click(room._playBtn!);
        Assert.True(g.StepUntil(() => Manager is { GameState: GameState.Playing }, 10f), "the race did not start: " + string.Join(" / ", Game.Problems));
        return Manager!;
    }

    public RacingInGameLayer Layer => Game.Ui.Layer.GetView<RacingInGameLayer>() ?? throw new InvalidOperationException("the racing layer is not open");

    /// <summary>Waits for the layer to offer a question, taps its right or a wrong answer, and waits for the echo.</summary>
    public void Answer(bool right)
    {
        var g = Game.Game;
        var layer = Layer;
        var manager = Manager!;
        var questions = Game.Get<IQuestionManager>();
        Assert.True(g.StepUntil(() => layer._answerBts[0].Interactable && questions.GetQuestion(layer.CurrentQuestionIndex) != null, 5f), "no question was offered");
        var correct = questions.GetQuestion(layer.CurrentQuestionIndex)!.IndexCorrect();
        var answered = questions.TotalAnswerCount;
        g.Click(layer._answerBts[right ? correct : (correct + 1) % layer._answerBts.Length]);
        Assert.Equal(answered + 1, questions.TotalAnswerCount);
        g.Step(2);
    }

    /// <summary>Puts each seat's car this far before the finish line (negative: past it).</summary>
    public void PlaceBeforeLine(params float[] gaps)
    {
        var manager = Manager!;
        var line = manager._finishLineObject!.LineX;
        for (var i = 0; i < gaps.Length; i++)
        {
            var car = (PlayerController)manager.Seats[i].Car!;
            var world = car.Transform.Position;
            car.Transform.Position = new System.Numerics.Vector3(line + gaps[i], world.Y, world.Z);
        }
    }

    /// <summary>Play in the waiting room, then the script's taps until the results are ready; the frames from Play.</summary>
    public RaceOutcome PlayToResults(RaceAnswerScript script, float maxSeconds = 400f) => PlayFrom(EnterWaitingRoom(), script, maxSeconds);

    /// <summary>Play in a waiting room that is ready, then the script's taps until the results are ready.</summary>
    public RaceOutcome PlayFrom(NewRoomLayer room, RaceAnswerScript script, float maxSeconds = 400f)
    {
        var g = Game.Game;
        g.Click(room._playBtn!);
        var frames = 0;
        var questions = Game.Get<IQuestionManager>();
        var limit = maxSeconds * 60f;
        RacingInGameLayer? layer = null;
        while (!Game.IsOpened<EndGameLayer>())
        {
            if (++frames > limit) Assert.Fail($"the race did not end within {maxSeconds} s: " + string.Join(" / ", Game.Problems));
            g.Step();
            layer ??= Game.Ui.Layer.GetView<RacingInGameLayer>();
            if (layer is { IsDestroyed: false } && script.Next(layer, questions, Engine.Time.GameTime) is { } button) g.Click(button);
        }
        var results = g.Get<EndGameLayer>();
        return new RaceOutcome(frames, (EndGameLayerInput)results.BaseInput!, results);
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>How a race ended: the frames from Play to the ready results, and what the results were given.</summary>
public sealed record RaceOutcome(int Frames, EndGameLayerInput Input, EndGameLayer Results)
{
    /// <summary>The rows as one comparable text: name, car, time, text, count, mine.</summary>
    public string Rows => string.Join(" | ", Input.PlayerResults.Select(r => $"{r.PlayerName} {r.CharacterId} {r.Score} {r.ScoreDisplayText} {r.CountAnswerTrue}{(r.IsMine ? " *" : "")}"));

    /// <summary>The rest of the results' input: answers, right ones, accuracy, rate, range, missed questions.</summary>
    public string Counts => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{Input.CountAnswer} {Input.CountAnswerTrue} {Input.Accuracy} {Input.AnswerRate} {Input.Range} {Input.MissedQuestionList.Count} {Input.Duration}");
}
