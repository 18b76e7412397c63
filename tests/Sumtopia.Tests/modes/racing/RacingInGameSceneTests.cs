/*
 * Loads the racing scene alone in a headless game, without lobby or match, and checks what its
 * stage offers and that its sky goes away with it. The constructor registers the scene's builder,
 * which has to happen before a test loads it by name. Dispose resets the static render settings
 * for later tests.
 */
using Sumtopia.Engine;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.World3D;
using Sumtopia.Modes.Racing;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Modes.Racing;

[Collection(HeadlessHostCollection.Name)]
public sealed class RacingInGameSceneTests : IDisposable
{
    private readonly HeadlessGame game = new();

    public RacingInGameSceneTests() => game.Scenes.Register(RacingInGameScene.Name, scene => RacingInGameScene.BuildStage(scene));

    public void Dispose()
    {
        game.Dispose();
        RenderSettings.Reset();
    }

    [Fact]
    public void the_scene_hands_out_its_stage_with_everything_a_match_needs_under_the_racing_sky()
    {
        var scene = game.Load("RacingInGame");
        var stage = scene.Find("RacingStage")!.GetComponent<RacingStage>()!;

        Assert.NotNull(stage.playerHolder);
        Assert.NotNull(stage.finishLineHolder);
        Assert.NotNull(stage.bgMusic?.Clip);
        Assert.Equal(2, stage.sounds.Length);
        // The road must follow the very transform the camera moves.
        Assert.Same(stage.newcameraController!.Transform, stage.road!.cameraTransform);
        var camera = stage.newcameraController.GetComponent<Camera>()!;
        Assert.False(camera.Orthographic);

        // InitWays lays the first segments, so the active list is checked only after it.
        stage.road.InitWays(new SteadyRandom());
        Assert.Equal(RacingRoad.LiveSegments, stage.road.listWayActives.Count);
        Assert.True(Templates.IsRegistered("FinishLine2"));
    }

    [Fact]
    public void leaving_the_scene_clears_the_racing_sky()
    {
        // The comparison is with the value found here, so the test needs no fixed default colour.
        var before = RenderSettings.SkyTop;
        game.Load("RacingInGame");
        Assert.NotEqual(before, RenderSettings.SkyTop);

        game.EmptyScene();
        // The sky is read after one step, once the scene change has been carried through.
        game.Step();
        Assert.Equal(before, RenderSettings.SkyTop);
    }
}
