/*
 * Opens the in-game layers scene, lets it run for two seconds and checks the state its racing,
 * tower and climbing layers have come to rest in.
 */
using Sumtopia.Dev;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.UI;
using Sumtopia.Modes.Common;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Dev;

[Collection(HeadlessHostCollection.Name)]
public sealed class InGameLayersSceneTests
{
    [Fact]
    public void the_scene_keeps_the_answered_layers_dimmed_but_for_the_right_answer()
    {
        // Seeding comes before the build, so random choices made there repeat from run to run.
        using var random = RandomScope.Seeded(1);
        using var game = new HeadlessGame();
        game.Open(InGameLayersScene.Name, InGameLayersScene.Build);
        game.StepSeconds(2f);
        var racing = game.Get<RacingInGameLayer>();
        // Alpha alone is compared: button 0 stays opaque, the other two are dimmed.
        Assert.Equal([1f, InGameLayer.Dimmed.A, InGameLayer.Dimmed.A], racing._answerBts.Select(b => ((Image)b.TargetGraphic!).Color.A));
        Assert.True(racing._answerBtSelects[1].Node.ActiveSelf);
        Assert.True(game.Get<TowerInGameLayer>().powerUpIcon.ActiveSelf);
        Assert.False(game.Get<ClimbingInGameLayer>().screenTransition!.ActiveSelf);
    }
}
