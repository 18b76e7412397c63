/*
 * Checks how the mode table starts a match, using a booted game with no window. One test runs once
 * per game mode: it registers a layer and scene, starts the match, then publishes a lost
 * connection and expects the mode scene to go. The other asks for a mode that was not registered.
 * The booted game is kept in a field so that Dispose can shut it down after each case.
 */
using R3;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Modes.Common;
using Sumtopia.Online.Messages;
using Sumtopia.Online.Rooms;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Modes.Common;

/// <summary>
/// xUnit runs the test classes of one collection one after another, so they do not use the host in
/// parallel.
/// </summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class GameModeTableTests : IDisposable
{
    private BootGame? game;

    public void Dispose() => game?.Dispose();

    private static bool Outcome(Task<bool> ended) => ended.GetAwaiter().GetResult();

    public static TheoryData<GameModes, string> Modes() => new()
    {
        { GameModes.Racing, Settings.RacingInGameSceneName },
        { GameModes.Fishing, Settings.FishingInGameSceneName },
        { GameModes.Climbing, Settings.ClimbingInGameSceneName },
        { GameModes.BasketBall, Settings.BasketBallInGameSceneName },
        { GameModes.Zombie, Settings.ZombieInGameSceneName },
        { GameModes.Tower, Settings.TowerInGameSceneName },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void a_match_opens_the_modes_layer_loads_its_scene_beside_the_main_one_and_leaves_on_a_lost_connection(GameModes mode, string sceneName)
    {
        var g = game = new BootGame().Start();
        TestModes.Register(g, mode, sceneName);
        var top = g.Game.Get<TopUiController>();
        // Both covers go up first; otherwise the later checks that they are gone would pass
        // without the match start doing anything.
        g.Ui.TopUi.ShowLoading();
        g.Ui.TopUi.ShowLoading222();

        var started = g.Get<GameModeTable>().StartMatch(mode, g.Ui.Layer, g.Game.Scenes);
        Assert.True(g.Game.StepUntil(() => started.IsCompleted, 3f));
        Assert.True(Outcome(started));
        g.Game.Step(2);
        Assert.True(g.IsOpened<TestInGameLayer>());
        Assert.NotNull(g.Game.Scenes.GetSceneByName(sceneName));
        // without a room the manager takes both covers away at once
        Assert.False(top.loadingObject!.ActiveSelf);
        g.Game.StepSeconds(1.1f);
        Assert.False(top.loadingObject2!.Node.ActiveSelf);

        g.Get<IMessageBroker>().Publish(new InternalDisconnectMessage { Cause = DisconnectCause.ConnectionLost });
        g.Game.Step(2);
        Assert.Null(g.Game.Scenes.GetSceneByName(sceneName));
        // Only the mode scene, which was loaded additively, may go; the bootloader scene must
        // survive the disconnect.
        Assert.NotNull(g.Game.Scenes.GetSceneByName(global::Sumtopia.Core.Startup.BootloaderScene.Name));
    }

    [Fact]
    public void a_mode_without_an_entry_starts_nothing()
    {
        var g = game = new BootGame().Start();
        // Nothing was registered on this game, so the lookup for Tower fails: the task is already
        // complete with false and the lobby layer stays open.
        var started = g.Get<GameModeTable>().StartMatch(GameModes.Tower, g.Ui.Layer, g.Game.Scenes);
        Assert.True(started.IsCompleted);
        Assert.False(Outcome(started));
        Assert.True(g.IsOpened<Sumtopia.Lobby.OurGameLayer>());
        Assert.Contains(g.Problems, p => p.Contains("Tower"));
    }
}
