/*
 * Runs the zombie and climbing match managers on a headless game with their seat, answer and
 * bot-arming steps replaced, so that the shared match flow can be driven by itself. A test calls
 * Zombie or Climbing, which only choose the type arguments for Prepare; that writes two bots into
 * the network's current room, adds the manager to a scene, hands it its services and steps frames.
 * Both managers place their seats through SeatObject, which hangs a FixtureSeat under the
 * manager's node.
 */
using Sumtopia.Core.Services;
using Sumtopia.Engine;
using Sumtopia.Modes.Climbing;
using Sumtopia.Modes.Common;
using Sumtopia.Modes.Zombie;
using Sumtopia.Engine.Testing;
using Sumtopia.Online;
using Sumtopia.Online.Codec;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;
using Sumtopia.Questions;

namespace Sumtopia.Tests.Support;

/// <summary>The zombie manager with seat objects that only record: what it does without its lanes.</summary>
public sealed class ThinZombieManager : ZombieGameManager
{
    protected override void PlaceSeat(ZombiePlayerInfo seat, int index, int local) => seat.playerController = ThinModes.SeatObject(Node, index);

    /// <summary>
    /// Reports false for each answer and leaves the seat untouched, whatever the code or source.
    /// </summary>
    protected override bool ApplyAnswer(int seat, int code, AnswerSource source) => false;

    protected override void ArmBot(int seat, int referenceSeat) { }
}

/// <summary>The climbing manager with seat objects that only record: what it does without its climbers.</summary>
public sealed class ThinClimbingManager : ClimbingGameManager
{
    protected override void PlaceSeat(ClimbingPlayerInfo seat, int index, int local) => seat.climbingPlayerController = ThinModes.SeatObject(Node, index);

    protected override bool ApplyAnswer(int seat, int code, AnswerSource source) => false;

    protected override void ArmBot(int seat, int referenceSeat) { }
}

public static class ThinModes
{
    public static FixtureSeat SeatObject(Node manager, int index)
    {
        // The index goes into the name, so index 2 gives a node called "Seat2" that a test can
        // tell apart from its siblings.
        var node = new Node("Seat" + index);
        node.SetParent(manager, false);
        return node.AddComponent<FixtureSeat>();
    }

    public static ThinZombieManager Zombie(HeadlessGame game, RecordingNetworkManager network, IMessageBroker broker) =>
        Prepare<ThinZombieManager, ZombiePlayerInfo, ZombieInGameLayer, EndZombieMessage>(game, network, broker);

    public static ThinClimbingManager Climbing(HeadlessGame game, RecordingNetworkManager network, IMessageBroker broker) =>
        Prepare<ThinClimbingManager, ClimbingPlayerInfo, ClimbingInGameLayer, EndClimbingMessage>(game, network, broker);

    /// <summary>A manager on a recorded room, bots filling the seats, prepared and its seats placed.</summary>
    private static T Prepare<T, TSeat, TLayer, TEnd>(HeadlessGame game, RecordingNetworkManager network, IMessageBroker broker)
        where T : MatchManager<TSeat, TLayer, TEnd>, new()
        where TSeat : SeatInfo
        where TLayer : Sumtopia.Core.Ui.BaseLayer
        where TEnd : IMatchMessage<TEnd>
    {
        // The bot entries go in before the manager exists, so they are already in the room when
        // its first frame runs. The caller must have set CurrentRoom, since a null room throws
        // here.
        network.CurrentRoom!.CustomProperties[RoomKeys.Bot(2)] = "Ann:2";
        network.CurrentRoom.CustomProperties[RoomKeys.Bot(3)] = "Ben:3";
        var scene = game.EmptyScene("Mode");
        var manager = scene.Add(new Node(typeof(T).Name)).AddComponent<T>();
        // Construct is called by hand and has to come before the steps below, whose frames run
        // with these dependencies. The network and broker stay the caller's, so a test can watch
        // them.
        manager.Construct(network, new MatchUi(), new QuestionManager(), new QuestionService(), new GameService(new LocalOfflineMode()),
            broker, game.Scenes);
        game.Step(3);
        return manager;
    }
}
