using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Modes.Racing;
using Sumtopia.Online;
using Sumtopia.Online.Messages;

namespace Sumtopia.Tests.Support;

/// <summary>
/// A headless racing scene whose frames are one physics step (0.02 s) each, with the racing templates registered, a
/// switch standing in for the match state and the cars' records collected from the broker.
/// </summary>
public sealed class RaceRig : IDisposable, IRaceMatch
{
    public const float Step = 0.02f;

    public RaceRig()
    {
        Game = new HeadlessGame(frameDelta: Step);
        Game.Host.SetScreenSize(1280, 720);
        Scene = Game.EmptyScene("Race");
        RacingTemplates.Register();
        Holder = Scene.Add(new Node("PlayerHolder"));
        Recorder = Scene.Add(new Node("Recorder"));
        var broker = (IMessageBroker)Game.Host.Services.GetService(typeof(IMessageBroker))!;
        broker.Subscribe<ReachFinishLineInternalMessage>(Recorder, m => Finished.Add((m.PlayerIndex, Time.GameTime)));
        broker.Subscribe<BotInternalMessage>(Recorder, m => BotAnswers.Add((m.PlayerIndex, m.IsCorrect, Time.GameTime)));
    }

    public HeadlessGame Game { get; }
    public Scene Scene { get; }
    public Node Holder { get; }
    public Node Recorder { get; }

    public bool IsPlaying { get; set; } = true;

    public List<(int Seat, float Time)> Finished { get; } = [];
    public List<(int Seat, int Code, float Time)> BotAnswers { get; } = [];

    /// <summary>A car of the character in its lane's start place, driven by this rig's match switch.</summary>
    public PlayerController Car(int seat = 0, int lane = 1, int characterId = 1)
    {
        var car = Templates.Instantiate<PlayerController>(PlayerController.TemplateName(characterId), Holder);
        car.Transform.LocalPosition = RaceTrack.StartPosition(lane);
        car.Transform.LocalEulerAngles = RaceTrack.StartRotation;
        car.Match = this;
        car.PlayerIndex = seat;
        car.indexPlayer = lane;
        return car;
    }

    /// <summary>The finish line <paramref name="distance"/> down the road.</summary>
    public FinishLineManager FinishLine(float distance)
    {
        var line = Templates.Instantiate<FinishLineManager>(FinishLineManager.TemplateName, Scene.Add(new Node("FinishLineHolder")));
        line.Transform.LocalPosition = FinishLineManager.PlacedAt(distance);
        return line;
    }

    /// <summary>Steps until <paramref name="done"/> holds; the number of physics steps it took.</summary>
    public int StepsUntil(Func<bool> done, int max = 10_000)
    {
        for (var i = 1; i <= max; i++)
        {
            Game.Step();
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"not reached within {max} steps");
    }

    public void Dispose() => Game.Dispose();
}
