/*
 * Runs the scripted race in the racing cars scene with a fixed seed and screen size, then checks
 * the finish line effect, the camera, the minimap and the error list.
 */
using Sumtopia.Dev;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Modes.Racing;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Dev;

[Collection(HeadlessHostCollection.Name)]
public sealed class RacingCarsSceneTests
{
    [Fact]
    public void the_scripted_race_brings_all_four_cars_in_and_the_camera_round_to_watch_them()
    {
        using var random = RandomScope.Seeded(7);
        using var game = new HeadlessGame();
        game.Host.SetScreenSize(1280, 720);
        var scene = game.Open(RacingCarsScene.Name, RacingCarsScene.Build);
        var stage = scene.Find("RacingStage")!.GetComponent<RacingStage>()!;

        // The count is tested first because All is true for an empty holder, which would end the
        // wait before the cars exist. The wait gives false after 40 seconds, and the assert then
        // fails.
        Assert.True(game.StepUntil(() => stage.playerHolder!.Children.Count == 4 &&
            stage.playerHolder.Children.All(c => c.GetComponent<PlayerController>()!.IsFinish), maxSeconds: 40f));

        var line = stage.finishLineHolder!.Children[0].GetComponent<FinishLineManager>()!;
        Assert.True(line.IsEffectStarted);
        Assert.True(stage.newcameraController!.isFinished);
        var map = scene.Find("Canvas")!.Children[0].GetComponent<RacingMiniMap>()!;
        Assert.Equal(82f, map.listPlayer_MiniMaps[1].AnchoredPosition.Y);
        Assert.Empty(game.Errors);
    }
}
