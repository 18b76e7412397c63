/*
 * Checks which random numbers the name generator and the two shuffles ask for, and what they do
 * with them. ScriptedRandom.Install supplies the listed draws in order and records the bounds of
 * each request, so a test can fix both the result and the ranges.
 */
using Sumtopia.Core;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Core;

[Collection(GameRandomCollection.Name)]
public class RandomUtilsTests
{
    [Theory]
    [InlineData(1, "Player001")]
    [InlineData(7, "Player007")]
    [InlineData(999, "Player999")]
    public void Default_player_names_are_numbered_one_to_999(int draw, string name)
    {
        using var random = ScriptedRandom.Install(draw);

        Assert.Equal(name, Utils.GenerateDefaultPlayerName());
        // The upper bound is exclusive, so 999 is the highest number a name can get.
        Assert.Equal((1, 1000), Assert.Single(random.Draws));
    }

    [Fact]
    public void Shuffling_one_item_or_none_draws_nothing()
    {
        using var random = ScriptedRandom.Install();
        List<int> one = [5];
        List<int> none = [];

        one.Shuffle();
        none.Shuffle();

        Assert.Equal([5], one);
        Assert.Empty(random.Draws);
    }

    [Fact]
    public void List_shuffle_swaps_forward_with_draws_from_i_to_the_end()
    {
        using var random = ScriptedRandom.Install(3, 1, 3);
        List<char> list = ['a', 'b', 'c', 'd'];

        list.Shuffle();

        // i=0 swaps with 3: d b c a; i=1 stays; i=2 swaps with 3: d b a c.
        Assert.Equal(['d', 'b', 'a', 'c'], list);
        // The last position has nothing left to swap with, so four items need three draws.
        Assert.Equal([(0, 4), (1, 4), (2, 4)], random.Draws);
    }

    [Fact]
    public void Array_shuffle_swaps_backward_with_draws_from_the_given_source()
    {
        using var random = ScriptedRandom.Install(0, 0);
        char[] array = ['a', 'b', 'c'];

        RandomExtensions.Shuffle(random, array);

        // n=3 swaps items 2 and 0: c b a; n=2 swaps items 1 and 0: b c a.
        Assert.Equal(['b', 'c', 'a'], array);
        // The range shrinks with n and stops before n = 1, so three items need two draws.
        Assert.Equal([(0, 3), (0, 2)], random.Draws);
    }
}
