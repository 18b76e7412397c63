/*
 * Checks the short form of large numbers and the counter that draws the coin balance. A GoldBar
 * draws Config.currGold when it starts and again whenever Config.SetGold changes it, in full or in
 * short form depending on isShortText. The balance is static state, so each test sets it before
 * adding a bar.
 */
using Sumtopia.Core;
using Sumtopia.Engine;
using Sumtopia.Engine.UI;
using Sumtopia.Profile;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Profile;

public sealed class KiloFormatTests
{
    /// <summary>
    /// Below 100K one decimal is kept and rounded, so 99,999 becomes 100K; from there the rest is
    /// cut, so 999,999 stays 999K. Millions start again with a decimal. int.MinValue has no
    /// positive counterpart, so it must be written without negating it.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1_000, "1K")]
    [InlineData(1_500, "1.5K")]
    [InlineData(12_345, "12.3K")]
    [InlineData(99_999, "100K")]
    [InlineData(100_000, "100K")]
    [InlineData(100_999, "100K")]
    [InlineData(999_999, "999K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(1_200_000, "1.2M")]
    [InlineData(2_000_000, "2M")]
    [InlineData(9_999_999, "10M")]
    [InlineData(123_456_789, "123M")]
    [InlineData(1_234_567_890, "1,234M")]
    [InlineData(-1_500, "-1,500")]
    [InlineData(int.MinValue, "-2,147,483,648")]
    public void kilo_format_shortens_large_balances_and_never_negative_ones(int num, string expected) =>
        Assert.Equal(expected, num.KiloFormat());
}

[Collection(HeadlessHostCollection.Name)]
public sealed class GoldBarTests : IDisposable
{
    private readonly MainSceneGame g = new();

    public GoldBarTests() => g.Game.EmptyScene();

    public void Dispose() => g.Dispose();

    private GoldBar Add(bool shortText)
    {
        var node = new Node("Gold", new RectTransform());
        var label = node.AddComponent<Label>();
        var bar = node.AddComponent<GoldBar>();
        // The form and the label must be set before the step, in which the bar draws for the first
        // time.
        bar.isShortText = shortText;
        bar.txtGold = label;
        g.Game.Step();
        return bar;
    }

    [Theory]
    [InlineData(false, 1_000, "1000")]
    [InlineData(true, 1_000, "1K")]
    [InlineData(false, -1_500, "-1500")]
    [InlineData(true, 999, "999")]
    public void the_counter_draws_the_balance_in_its_form(bool shortText, int coins, string expected)
    {
        Config.currGold = coins;
        var bar = Add(shortText);
        Assert.Equal(expected, bar.txtGold!.Text);
    }

    [Fact]
    public void a_coin_change_redraws_the_counter_at_once_and_a_destroyed_counter_stops_listening()
    {
        Config.currGold = 30;
        var bar = Add(shortText: false);
        var other = Add(shortText: true);

        Config.SetGold(1_500);
        Assert.Equal("1500", bar.txtGold!.Text);
        Assert.Equal("1.5K", other.txtGold!.Text);

        Node.Destroy(bar.Node);
        g.Game.Step();
        // A marker text: a destroyed bar that still listened would replace it with 20, as the
        // other bar does.
        bar.txtGold.Text = "gone";
        Config.SetGold(20);
        Assert.Equal("gone", bar.txtGold.Text);
        Assert.Equal("20", other.txtGold.Text);
    }
}
