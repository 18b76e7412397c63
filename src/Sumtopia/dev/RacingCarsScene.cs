using Sumtopia.Core;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Modes.Racing;
using Sumtopia.Online;
using Sumtopia.Online.Messages;

namespace Sumtopia.Dev;

/// <summary>
/// Developer scene for the racing look (--scene RacingCars): the racing scene with four cars on a short road, their
/// names, the mini map and the finish arch. A small scripted loop stands in for the match: the local car answers on a
/// fixed rhythm, the three others think as bots, and the camera makes its finish move when the local car is in.
/// </summary>
public static class RacingCarsScene
{
    public const string Name = "RacingCars";

    public static void Build(Scene scene)
    {
        RacingTemplates.Register();
        foreach (var node in RacingStage.BuildNodes()) scene.Add(node);
        var canvas = new Node("Canvas", new RectTransform()).With<Canvas>().With<CanvasScaler>();
        scene.Add(canvas);
        Templates.Instantiate(RacingMiniMap.TemplateName, canvas);
        scene.Add(new Node("Driver").With<RacingCarsDriver>());
    }
}

/// <summary>Runs the cars of <see cref="RacingCarsScene"/> without a match: it plays from half a second in.</summary>
internal sealed class RacingCarsDriver : Behaviour, IRaceMatch
{
    // A short road, so the arch shows from the start and the cars are in within ten seconds.
    private const float RacingDistance = 140f;
    private const float StartDelay = 0.5f;
    private const float LocalAnswerEvery = 1.2f;
    private const int LocalSeat = 0;
    private static readonly int[] LocalAnswers = [1, 2, 1, 0, 1];
    private static readonly (string Name, int CarId)[] Seats = [("Sam", 1), ("Mai", 3), ("Leo", 4), ("Kim", 6)];

    private readonly List<PlayerController> cars = [];
    private IMessageBroker broker = MessageBroker.Default;
    private RacingStage? stage;
    private RacingMiniMap? miniMap;
    private FinishLineManager? finishLine;
    private float clock;
    private float nextLocalAnswer = StartDelay + LocalAnswerEvery;
    private int answers;

    public bool IsPlaying { get; private set; }

    [Inject]
    public void Construct(IMessageBroker broker) => this.broker = broker;

    protected override void Start()
    {
        var scene = Node.Scene!;
        stage = scene.Find("RacingStage")?.GetComponent<RacingStage>();
        miniMap = scene.Find("Canvas")?.Children[0].GetComponent<RacingMiniMap>();
        if (stage?.road == null || stage.newcameraController == null || stage.playerHolder == null || stage.finishLineHolder == null) return;
        var camera = stage.newcameraController;
        camera._racingInGameManager = this;
        stage.road.InitWays(GameRandom.Source);

        finishLine = Templates.Instantiate<FinishLineManager>(FinishLineManager.TemplateName, stage.finishLineHolder);
        finishLine.Transform.LocalPosition = FinishLineManager.PlacedAt(RacingDistance);
        miniMap?.InitDisMap(RacingDistance);

        for (var seat = 0; seat < Seats.Length; seat++)
        {
            var lane = RaceTrack.Lane(seat, LocalSeat);
            var car = Templates.Instantiate<PlayerController>(PlayerController.TemplateName(Seats[seat].CarId), stage.playerHolder);
            car.Transform.LocalPosition = RaceTrack.StartPosition(lane);
            car.Transform.LocalEulerAngles = RaceTrack.StartRotation;
            car.Match = this;
            car.PlayerIndex = seat;
            car.indexPlayer = lane;
            car.racingCamera = camera.GetComponent<Engine.Rendering.Camera>();
            car.FinishLine = finishLine;
            car.UpdateName(Seats[seat].Name);
            miniMap?.ShowCar(lane, "Sprites/Racing/car_" + Seats[seat].CarId);
            if (seat == LocalSeat)
            {
                camera.SetInitPlayerTranform(car.Transform, lane);
                car.UpdateLocalPlayerName(Seats[seat].Name);
            }
            cars.Add(car);
        }
        broker.Subscribe<BotInternalMessage>(Node, m => cars[m.PlayerIndex].SetAnswer_Question(m.IsCorrect));
        broker.Subscribe<ReachFinishLineInternalMessage>(Node, OnCrossed);
    }

    protected override void Update()
    {
        if (cars.Count == 0) return;
        clock += Time.DeltaTime;
        if (!IsPlaying && clock >= StartDelay)
        {
            IsPlaying = true;
            for (var seat = 0; seat < cars.Count; seat++)
                if (seat != LocalSeat) cars[seat].SetInitBOT(cars[LocalSeat]);
        }
        if (!IsPlaying) return;
        if (clock >= nextLocalAnswer && !cars[LocalSeat].IsFinish)
        {
            cars[LocalSeat].SetAnswer_Question(LocalAnswers[answers++ % LocalAnswers.Length]);
            nextLocalAnswer += LocalAnswerEvery;
        }
        stage!.road!.CheckAndMoveWay();
        finishLine?.CheckCarsNear(cars);
        miniMap?.UpdateMiniMap(cars[LocalSeat], cars);
    }

    private void OnCrossed(ReachFinishLineInternalMessage message)
    {
        var car = cars[message.PlayerIndex];
        car.IsFinish = true;
        if (message.PlayerIndex == LocalSeat) stage?.newcameraController?.PlayFinishMove(RacingDistance);
    }
}
