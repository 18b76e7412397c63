/*
 * Runs two headless games side by side and steps them in turn to check that the static
 * RankController.ins follows the game that stepped last. A game must be made, filled and stepped
 * before the other exists, since new objects join the host that is current then.
 */
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Core.Ui;

[Collection(HeadlessHostCollection.Name)]
public sealed class RankControllerHostTests
{
    [Fact]
    public void each_game_reaches_its_own_rank_controller_and_loses_it_only_when_its_own_goes()
    {
        // objects belong to the host that runs when they are made
        using var first = new HeadlessGame();
        var firstRank = first.EmptyScene("First").Add(new Node("Rank")).AddComponent<RankController>();
        first.Step();
        using var second = new HeadlessGame();
        var secondRank = second.EmptyScene("Second").Add(new Node("Rank")).AddComponent<RankController>();
        second.Step();

        first.Step();
        Assert.Same(firstRank, RankController.ins);
        second.Step();
        Assert.Same(secondRank, RankController.ins);

        Node.Destroy(secondRank.Node);
        second.Step();
        Assert.Null(RankController.ins);
        // Stepping the surviving game must bring its controller back after the null.
        first.Step();
        Assert.Same(firstRank, RankController.ins);
    }
}
