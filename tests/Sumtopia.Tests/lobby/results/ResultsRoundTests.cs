/*
 * Plays two offline matches through the booted game by clicking its buttons, and checks what the
 * results screen pays, counts and stores. PlayFromWaitingRoom takes the open waiting room into a
 * match, Results builds the end-of-match input, and TestMatchEntries.EndMatch feeds it to the game
 * in place of real play. The steps depend on each other: the entries are installed before Play is
 * pressed, and continue has to reopen the room before the second match can start.
 */
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Ui;
using Sumtopia.Engine.Testing;
using Sumtopia.Lobby;
using Sumtopia.Lobby.Results;
using Sumtopia.Lobby.Room;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Lobby.Results;

[Collection(HeadlessHostCollection.Name)]
public sealed class ResultsRoundTests : IDisposable
{
    private readonly BootGame game = new(scriptedClient: true);

    public void Dispose() => game.Dispose();

    private void PlayFromWaitingRoom()
    {
        var room = game.Game.Get<NewRoomLayer>();
        Assert.True(game.Game.StepUntil(() => room._playBtn!.Interactable, 5f), "Play was not enabled");
        // the curtain fades out first
        game.Game.StepSeconds(1.1f);
        game.Game.Click(room._playBtn!);
        Assert.True(game.Game.StepUntil(() => game.IsOpened<TestInGameLayer>(), 3f), "the match did not open");
        game.Game.Step();
    }

    /// <summary>
    /// Builds four players so that the local one finishes at place mine + 1. Seats below mine get a
    /// better value and seats above it a worse one, where better means a lower time in a timed mode
    /// and a higher score otherwise.
    /// </summary>
    private EndGameLayerInput Results(int mine, int score, int correct, int range)
    {
        var timed = RacingLeaderboardPopup.IsTimeMode(game.GameService.GameMode);
        return new EndGameLayerInput
        {
            PlayerResults =
            [
                .. Enumerable.Range(0, 4).Select(k =>
                {
                    // With mine = 2 and score = 20 the values are 21, 22, 20, 16; timed with 40000
                    // they are 39000, 38000, 40000, 44000. Both put the local player third.
                    var value = k == mine ? score : score + (k < mine ? -1 : 1) * (timed ? 1000 : -1) * (k + 1);
                    return new PlayerResult
                    {
                        PlayerName = k == mine ? game.Network.NickName : "Bot" + k,
                        CharacterId = 1,
                        Score = value,
                        ScoreDisplayText = timed ? PlayerResult.TimeDisplayText(value) : value.ToString(),
                        IsMine = k == mine,
                        CountAnswerTrue = correct,
                    };
                }),
            ],
            CountAnswerTrue = correct,
            CountAnswer = correct + 2,
            Range = range,
            IsOfflineGame = true,
        };
    }

    [Fact]
    public void an_offline_round_pays_counts_and_keeps_the_best_score_through_continue_and_home()
    {
        game.Start();
        var entries = TestMatchEntries.Install(game);
        var gold = Config.currGold;
        game.Game.Click(game.Game.Get<OurGameLayer>()._btnPlay!);
        Assert.True(game.Game.StepUntil(() => game.IsOpened<NewHomeLayer>(), 5f));
        game.Game.StepSeconds(1.1f);
        game.Game.Click(game.Game.Get<NewHomeLayer>()._playRandomBtn!);
        Assert.True(game.Game.StepUntil(() => game.IsOpened<NewRoomLayer>(), 5f));
        // The test does not fix the mode, so it is read here and later expectations have a timed
        // and a points variant. Range and mode are kept in locals because the last checks run
        // after the room is left.
        var range = game.GameService.RoomConfig.Range;
        var roomName = game.Network.CurrentRoom!.Name;
        var mode = game.GameService.GameMode;
        var timed = RacingLeaderboardPopup.IsTimeMode(mode);
        PlayFromWaitingRoom();

        // first match: a win with the worse score
        var first = TestMatchEntries.EndMatch(game, Results(0, timed ? 50000 : 12, 6, range));
        Assert.True(game.Game.Scenes.GetSceneByName(EndGameLayer.SceneNameOf(mode)) is { IsLoaded: true });
        game.Game.Click(first._continueBt!);
        Assert.True(game.Game.StepUntil(() => game.IsOpened<NewRoomLayer>(), 5f), "continue did not reopen the room: " + string.Join(" / ", game.Problems) + " leaving=" + first.IsLeaving);
        Assert.Equal(roomName, game.Network.CurrentRoom!.Name);
        Assert.True(game.Game.Get<NewRoomLayer>().InputData!.IsContinued);
        PlayFromWaitingRoom();

        // second match: third place with the better score
        var second = TestMatchEntries.EndMatch(game, Results(2, timed ? 40000 : 20, 9, range));
        Assert.Equal(timed ? "40.00s" : "20", second._bestScoreTxt!.Text);
        game.Game.Click(second._homeBt!);
        Assert.True(game.Game.StepUntil(() => game.IsOpened<NewHomeLayer>(), 5f), "home did not open");
        game.Game.Step();

        // Gold is rounded up per match, not on the total: a rate of 0.25 would give 2 for 6 right
        // answers and 3 for 9, so 5, where rounding 3.75 once gives 4.
        var rate = Config.Get_Rate_ReceiveGold_by_Range(range);
        Assert.Equal(gold + (int)MathF.Ceiling(rate * 6) + (int)MathF.Ceiling(rate * 9), Config.currGold);
        Assert.Equal(1, Config.Get_WinCount_Range(range));
        // Third place counts as a loss.
        Assert.Equal(1, Config.Get_LoseCount_Range(range));
        Assert.Equal(timed ? "40.00s" : "20", game.Get<Sumtopia.Core.Services.IPlayerManager>().GetBestScore(timed ? 99999 : 0));
        Assert.False(game.Network.InRoom);
        Assert.Equal(2, entries.Entered.Count);
        Assert.Null(game.Game.Scenes.GetSceneByName(EndGameLayer.SceneNameOf(mode)));
    }
}
