/*
 * Checks how R3 subscriptions and the message broker follow the life of nodes and the game loop.
 * xUnit builds a new instance for each test, so each one gets its own headless game with 0.1
 * second frames, disposed afterwards. MessageBroker.Default belongs to whichever host is current,
 * so the tests that publish through it depend on which game was made or stepped last.
 */
using R3;

namespace Sumtopia.Engine.Tests;

public sealed class ReactiveTests : IDisposable
{
    private readonly Testing.HeadlessGame game = new(frameDelta: 0.1f);

    public ReactiveTests() => game.EmptyScene();

    public void Dispose() => game.Dispose();

    private sealed record Scored(int Points);

    private sealed class Listener : Behaviour;

    [Fact]
    public void Subscriptions_tied_to_a_component_end_when_it_is_destroyed()
    {
        var listener = new Node("l").AddComponent<Listener>();
        var received = new List<int>();
        MessageBroker.Default.Receive<Scored>().Subscribe(m => received.Add(m.Points)).AddTo(listener);
        // The node's own disposable writes -1, so the final list shows that it ran once, after 5,
        // and that 7 was not heard.
        var nodeOwned = Disposable.Create(() => received.Add(-1)).AddTo(listener.Node);

        MessageBroker.Default.Publish(new Scored(5));
        Assert.Equal([5], received);
        Node.Destroy(listener.Node);
        game.Step();
        MessageBroker.Default.Publish(new Scored(7));
        Assert.Equal([5, -1], received);

        // Tied to something already gone: disposed at once.
        var late = false;
        Disposable.Create(() => late = true).AddTo(listener);
        Assert.True(late);
    }

    [Fact]
    public void Broker_delivers_only_the_published_type_synchronously()
    {
        var strings = new List<string>();
        using var a = MessageBroker.Default.Receive<string>().Subscribe(strings.Add);
        // An object subscriber stays silent when a string is published: messages are matched by
        // the published type, not by its base types.
        using var b = MessageBroker.Default.Receive<object>().Subscribe(_ => strings.Add("object"));
        MessageBroker.Default.Publish("hello");
        Assert.Equal(["hello"], strings);
    }

    [Fact]
    public void two_hosts_in_one_process_each_hear_only_the_records_of_their_own_broker()
    {
        var mine = new List<int>();
        var theirs = new List<int>();
        using var a = ((IMessageBroker)game.Host.Services.GetService(typeof(IMessageBroker))!).Receive<Scored>().Subscribe(m => mine.Add(m.Points));
        using var other = new Testing.HeadlessGame(frameDelta: 0.1f);
        other.EmptyScene();
        var otherBroker = (IMessageBroker)other.Host.Services.GetService(typeof(IMessageBroker))!;
        using var b = otherBroker.Receive<Scored>().Subscribe(m => theirs.Add(m.Points));

        // the last host made is the running one until another runs a frame
        Assert.Same(otherBroker, MessageBroker.Default);
        // The other game was made last, so 1 goes to its list; the step below makes the fixture's
        // game current, and 2 goes to mine.
        MessageBroker.Default.Publish(new Scored(1));
        game.Step();
        Assert.Same(game.Host.Broker, MessageBroker.Default);
        MessageBroker.Default.Publish(new Scored(2));
        Assert.Equal([2], mine);
        Assert.Equal([1], theirs);
    }

    [Fact]
    public void R3_frames_and_timers_run_on_the_game_loop()
    {
        var frames = new List<int>();
        var timer = new List<int>();
        using var everyFrame = Observable.EveryUpdate().Subscribe(_ => frames.Add(Time.FrameCount));
        // At 0.1 seconds a frame, half a second is up in frame 5: nothing after the first three
        // steps, one entry within the next three.
        using var afterHalfSecond = Observable.Timer(TimeSpan.FromSeconds(0.5)).Subscribe(_ => timer.Add(Time.FrameCount));
        game.Step(3);
        Assert.Equal([1, 2, 3], frames);
        Assert.Empty(timer);
        game.Step(3);
        Assert.Equal([5], timer);
    }
}
