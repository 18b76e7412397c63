/*
 * Plays whole matches in the match wire scene, offline and against a server, and judges them by
 * the text on screen. A test calls Open with a world and launch options, steps until an expected
 * message shows in the log label, then checks status, scores and warnings. Log lines start with a
 * message number, such as 0 for StartMatch and 4 for EndMatch.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Sumtopia.Core.Services;
using Sumtopia.Dev;
using Sumtopia.Engine;
using Sumtopia.Engine.Input;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.UI;
using Sumtopia.Online;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Dev;

[Collection(HeadlessHostCollection.Name)]
public sealed class MatchWireTests : IDisposable
{
    private readonly RandomScope random = RandomScope.Seeded(4);
    /// <summary>
    /// Stays null until Open runs, and Dispose dereferences it, so a test has to call Open.
    /// </summary>
    private OnlineWorld world = null!;

    public void Dispose()
    {
        world.Dispose();
        random.Dispose();
    }

    /// <summary>
    /// Stores the world first so that Dispose can reach it, then installs the first stack's
    /// services in the host before the scene that uses them is built.
    /// </summary>
    private void Open(OnlineWorld onlineWorld, LaunchOptions options)
    {
        world = onlineWorld;
        var stack = world[0];
        world.Game.Host.InstallServices(services => services
            .AddSingleton(options)
            .AddSingleton<INetworkManager>(stack.Network)
            .AddSingleton<IRoomService>(stack.Rooms)
            .AddSingleton<IGameService>(stack.GameService)
            .AddSingleton<IPlayerManager>(stack.Players));
        world.Game.Open(MatchWire.SceneName, MatchWire.Build);
    }

    // the lines as a developer reads them, without their colour tags
    private string Log => Regex.Replace(world.Game.ReadLabel("Log"), "<[^>]+>", "");

    /// <summary>
    /// Parses the label the player sees, so a missing seat or a text that is no number fails the
    /// test.
    /// </summary>
    private int Score(int seat) =>
        int.Parse(world.Game.Get("Seat" + seat).Find("Score")!.GetComponent<Label>()!.Text, CultureInfo.InvariantCulture);

    [Fact]
    public void Offline_the_master_starts_syncs_tops_up_and_ends_while_bots_and_the_player_score()
    {
        Open(OnlineWorld.Offline(), new LaunchOptions());
        world.StepUntil(() => Log.Contains("2 SyncQuestions", StringComparison.Ordinal), "a top-up arrives");

        Assert.Contains("offline room 'MatchWire', 1 player(s), I am #1, the master", world.Game.ReadLabel("Status"));
        Assert.Contains("1 UpdatePlayerScore from #1", Log);
        Assert.Contains("3 SyncScores from #1: Scores=0:", Log);
        Assert.True(Score(0) > 0);
        // One scoring bot among seats 1 to 3 is enough.
        Assert.Contains(new[] { 1, 2, 3 }, seat => Score(seat) > 0);

        world.Game.StepSeconds(40);
        Assert.Contains("4 EndMatch from #1: EndTime=", Log);
        Assert.Contains("match over", world.Game.ReadLabel("Status"));
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void With_autoplay_off_the_keys_answer_the_question_on_screen()
    {
        Open(OnlineWorld.Offline(), new LaunchOptions());
        world.StepUntil(() => Log.Contains("0 StartMatch", StringComparison.Ordinal), "the start arrives");
        world.Game.TapKey(Key.A);
        world.Game.Step(2);
        // Counted once A has turned autoplay off. Question indexes start at 0, so with n answers
        // logged the next must carry QuestionIndex=n: after two answers, 2.
        var answered = Log.Split('\n').Count(line => line.Contains("UpdatePlayerScore", StringComparison.Ordinal));

        world.Game.TapKey(Key.D2);
        world.Game.Step(2);

        Assert.Contains("Autoplay off", world.Game.ReadLabel("Autoplay"));
        Assert.Contains($"QuestionIndex={answered}", Log);
    }

    [Fact]
    public void Given_a_server_the_wire_meets_in_an_online_room_after_the_lobby_and_plays_there()
    {
        // Made before the options, which need the address of its running server.
        var online = OnlineWorld.WithServer(1);
        Open(online, new LaunchOptions { ServerUrl = online.Server!.BaseUrl });

        world.StepUntil(() => Log.Contains("3 SyncScores", StringComparison.Ordinal), "a score sync arrives");

        Assert.Contains("online room 'MatchWire', 1 player(s), I am #1, the master", world.Game.ReadLabel("Status"));
        Assert.False(world[0].Network.OfflineMode);
    }
}
