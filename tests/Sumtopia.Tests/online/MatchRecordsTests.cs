/*
 * Checks the broker that passes match records between parts of the game within one process.
 * Publish runs the subscribers directly, in the order they subscribed, and returns when they are
 * done. Each subscription belongs to a node and ends when that node is destroyed or its scene is
 * unloaded. A subscriber that throws is logged and does not stop the rest.
 */
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Online;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Online;

[Collection(HeadlessHostCollection.Name)]
public sealed class MatchRecordsTests : IDisposable
{
    private readonly MessageBroker broker = new();

    public void Dispose() => broker.Dispose();

    [Fact]
    public void Subscribers_finish_their_work_and_their_room_events_inside_publish_in_subscription_order()
    {
        var network = new RecordingNetworkManager();
        var order = new List<string>();
        var manager = new Node("manager");
        broker.Subscribe<BotInternalMessage>(manager, bot =>
        {
            order.Add("manager");
            network.SendMatchMessage(MsgIds.UpdateBotScore, bot);
        });
        broker.Subscribe<BotInternalMessage>(new Node("score text"), _ => order.Add("score text"));

        broker.Publish(new BotInternalMessage { PlayerIndex = 2, IsCorrect = 1 });

        // Nothing is stepped or awaited after Publish, so the order and the sent message show that
        // the work was done inside the call.
        Assert.Equal(["manager", "score text"], order);
        Assert.Equal(new object[] { 2, 1 }, (object[])Assert.Single(network.Sent).Content!);
    }

    [Fact]
    public void Nothing_reaches_a_manager_of_an_unloaded_scene_or_one_destroyed_this_frame()
    {
        using var game = new HeadlessGame();
        game.EmptyScene("Home");
        var heard = new List<string>();
        // Opened beside Home, so that Match can be unloaded on its own later.
        game.Open("Match", scene =>
        {
            var manager = new Node("manager");
            scene.Add(manager);
            broker.Subscribe<ReachFinishLineInternalMessage>(manager, r => heard.Add("match " + r.PlayerIndex));
        }, LoadSceneMode.Additive);
        var car = new Node("car");
        broker.Subscribe<ReachFinishLineInternalMessage>(car, r => heard.Add("car " + r.PlayerIndex));

        broker.Publish(new ReachFinishLineInternalMessage { PlayerIndex = 0 });
        // No step follows before the next Publish, so the subscription has to end at once and not
        // at the end of the frame. Record 1 therefore reaches only the manager.
        Node.Destroy(car);
        broker.Publish(new ReachFinishLineInternalMessage { PlayerIndex = 1 });
        game.Scenes.UnloadAsync("Match");
        // Lets the unload take place. After it both subscribers are gone and record 2 is heard by
        // nobody.
        game.Step();
        broker.Publish(new ReachFinishLineInternalMessage { PlayerIndex = 2 });

        Assert.Equal(["match 0", "car 0", "match 1"], heard);
    }

    [Fact]
    public void A_disconnect_record_with_no_subscriber_is_harmless()
    {
        var node = new Node("manager");
        var causes = new List<DisconnectCause>();
        broker.Subscribe<InternalDisconnectMessage>(node, d => causes.Add(d.Cause));
        Node.Destroy(node);

        broker.Publish(new InternalDisconnectMessage { Cause = DisconnectCause.ConnectionLost });
        // A new broker covers the case where no one has ever subscribed, next to the one above
        // whose only subscriber is gone.
        new MessageBroker().Publish(new InternalDisconnectMessage { Cause = DisconnectCause.TimedOut });

        Assert.Empty(causes);
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_next_one_still_hears_the_record()
    {
        var heard = new List<int>();
        var errors = new List<string>();
        // Subscribed first on purpose of order: its exception comes before the second subscriber's
        // turn.
        broker.Subscribe<DestroyTowerInternalMessage>(new Node("broken"), _ => throw new InvalidOperationException("no tower"));
        broker.Subscribe<DestroyTowerInternalMessage>(new Node("manager"), t => heard.Add(t.TowerIndex));

        using (Log.Listen((level, text) => { if (level == LogLevel.Error) errors.Add(text); }))
            broker.Publish(new DestroyTowerInternalMessage { TowerIndex = 1 });

        Assert.Equal([1], heard);
        // The log entry names the record type and the owning node, which leads to the failing
        // subscriber.
        Assert.Contains("DestroyTowerInternalMessage handler of 'broken' failed", Assert.Single(errors));
    }
}
