/*
 * Checks the lane and start-line arithmetic of RaceTrack as pure functions, with no game running.
 */
using Sumtopia.Modes.Racing;

namespace Sumtopia.Tests.Modes.Racing;

public sealed class RaceTrackTests
{
    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 0 })]
    [InlineData(1, new[] { 0, 1, 2, 3 })]
    [InlineData(2, new[] { 3, 0, 1, 2 })]
    [InlineData(3, new[] { 2, 3, 0, 1 })]
    public void the_local_car_drives_in_lane_1_and_the_others_take_the_lanes_around_it_in_seat_order(int localSeat, int[] lanes)
    {
        // The expected rows are (seat - localSeat + 1) modulo 4: with local seat 2, seat 0 gives
        // -1, which wraps to lane 3.
        Assert.Equal(lanes, Enumerable.Range(0, 4).Select(seat => RaceTrack.Lane(seat, localSeat)));
        Assert.Equal(1, RaceTrack.Lane(localSeat, localSeat));
    }

    [Theory]
    [InlineData(0, 161.5412f)]
    [InlineData(1, 165.6412f)]
    [InlineData(2, 169.7412f)]
    [InlineData(3, 173.8412f)]
    public void every_lane_starts_on_the_start_line_4_1_units_from_the_next(int lane, float z)
    {
        var start = RaceTrack.StartPosition(lane);
        Assert.Equal((104.8706f, 0f), (start.X, start.Y));
        Assert.Equal(z, start.Z, 0.0001f);
    }

    [Fact]
    public void a_car_drives_from_its_start_to_a_line_3000_units_down_the_road()
    {
        // The distance counts from x = 0, so the start's 104.8706 is added to the 3000.
        Assert.Equal(3104.8706f, RaceTrack.DrivingDistance(3000), 0.001f);
    }
}
