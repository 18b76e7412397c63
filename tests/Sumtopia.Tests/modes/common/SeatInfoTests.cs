/*
 * Checks the state a player seat has straight after construction: the seats with answer
 * bookkeeping share one set of defaults, while the racing seat has its own.
 */
using Sumtopia.Modes.Common;
using Sumtopia.Online.Messages;

namespace Sumtopia.Tests.Modes.Common;

public sealed class SeatInfoTests
{
    /// <summary>
    /// Factories rather than seats, so a case constructs its seat inside the test and an exception
    /// there is reported under that case.
    /// </summary>
    public static TheoryData<string, Func<AnsweringSeatInfo>> AnsweringSeats => new()
    {
        { "fishing", () => new FishingPlayerInfo() },
        { "basketball", () => new BasketBallPLayerInfo() },
        { "climbing", () => new ClimbingPlayerInfo() },
        { "tower", () => new TowerPlayerInfo() },
        { "zombie", () => new ZombiePlayerInfo() },
    };

    [Theory]
    [MemberData(nameof(AnsweringSeats))]
    public void a_new_seat_with_answer_bookkeeping_is_a_bot_before_its_first_question(string mode, Func<AnsweringSeatInfo> create)
    {
        var seat = create();
        Assert.True(seat.IsBot, mode);
        // The question index starts at -1 while the counts and the other indexes start at 0, so 0
        // in CurrentQuestionIndex already means a question.
        Assert.Equal((-1, 0, 0, ChooseStates.Unknown, 0, 0, 0, ""),
            (seat.CurrentQuestionIndex, seat.CorrectAnswerCount, seat.TotalAnswerCount, seat.CurrentChooseState, seat.CurrentAnswerIndex, seat.CorrectAnswerIndex, seat.Score, seat.PlayerName));
    }

    [Fact]
    public void a_new_racing_seat_is_all_zeros_with_no_player()
    {
        var seat = new RacingPlayerInfo();
        Assert.Equal((null, null, 0, 0, 0, ""), (seat.Player, seat.Car, seat.Score, seat.Duration, seat.CarId, seat.PlayerName));
    }

    [Fact]
    public void a_fishing_seat_starts_without_a_lucky_catch()
    {
        Assert.False(new FishingPlayerInfo().isLucky);
    }
}
