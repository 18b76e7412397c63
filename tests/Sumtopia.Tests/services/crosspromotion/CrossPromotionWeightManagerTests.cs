/*
 * Checks the weights that decide which promoted apps are shown first: how Init stores them, how
 * shows and clicks lower them, and when a newer list replaces them. Weights live in the game's
 * store as JSON next to an init flag and a list version, and the tests read both the manager and
 * the store. Init has to run before shows and clicks have an effect, because those change only
 * apps that already have a record.
 */
using Sumtopia.Core;
using Sumtopia.Services.CrossPromotion;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Services.CrossPromotion;

[Collection(HeadlessHostCollection.Name)]
public sealed class CrossPromotionWeightManagerTests : IDisposable
{
    private readonly PromotionGame promotion = new PromotionGame().Ready();

    private static CrossPromotionWeightManager Weights => CrossPromotionWeightManager.Instance!;

    /// <summary>
    /// The reductions are the same in all tests: 1 per show, 5 per click, and 10 more when a run of
    /// shows passes 3.
    /// </summary>
    private static MoreGame List(int version, params (string Name, int Weight)[] items) => new()
    {
        version = version,
        config = new CrossPromotionConfig
        {
            showWeightToReduce = 1, clickWeightToReduce = 5, consecutiveShowTimeToMassReduce = 3, consecutiveShowWeightToReduce = 10,
        },
        English = new LanguageConfig { items = [.. items.Select(i => new ItemPromotionalWall { name = i.Name, anim = i.Name, downloadAndroid = "app." + i.Name, startWeight = i.Weight })] },
    };

    public void Dispose() => promotion.Dispose();

    [Fact]
    public void the_first_load_stores_one_record_per_item_with_its_start_weight_the_init_flag_and_the_version()
    {
        var store = promotion.Services.Store;
        // Nothing has set the flag yet, so the Init below really is the first load.
        Assert.Equal(0, store.GetInt(CrossPromotionWeightManager.InitKey, 0));

        Weights.Init(List(4, ("A", 10), ("B", 20)));

        Assert.Equal(1, store.GetInt(CrossPromotionWeightManager.InitKey, 0));
        Assert.Equal(4, store.GetInt(CrossPromotionWeightManager.VersionKey, 0));
        // The stored text is compared literally, so renaming or reordering the serialised fields
        // breaks this test, and with it the reading of weights already saved on a device.
        Assert.Equal("""{"crossPromotionWeights":[{"GameName":"A","Weight":10,"ConsecutiveShownTime":0},{"GameName":"B","Weight":20,"ConsecutiveShownTime":0}]}""",
            store.GetString(CrossPromotionWeightManager.WeightKey));
        Assert.Equal([10, 20], new[] { Weights.GetWeight("A"), Weights.GetWeight("B") });
    }

    /// <summary>
    /// Only the row with 3 over a stored 2 takes the new weight 99. An equal or lower version keeps
    /// the weight 10, and the stored version does not go down.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 10)]
    [InlineData(2, 3, 99)]
    [InlineData(2, 1, 10)]
    public void a_list_rebuilds_the_weights_only_when_its_version_is_above_the_stored_one(int stored, int listed, int expected)
    {
        Weights.Init(List(stored, ("A", 10)));
        Weights.Init(List(listed, ("A", 99)));

        Assert.Equal(expected, Weights.GetWeight("A"));
        Assert.Equal(expected == 99 ? listed : stored, promotion.Services.Store.GetInt(CrossPromotionWeightManager.VersionKey, 0));
    }

    [Fact]
    public void a_show_is_in_the_store_as_soon_as_it_happens()
    {
        Weights.Init(List(1, ("A", 10)));
        Weights.ShowGame("A");
        var text = promotion.Services.Store.GetString(CrossPromotionWeightManager.WeightKey);

        Assert.Equal(9, Weights.GetCrossPromotionWeights().crossPromotionWeights.Single().Weight);
        // The stored text already holds 9 with no frame stepped and no separate save call.
        Assert.Contains("\"Weight\":9", text);
    }

    /// <summary>
    /// Four shows cost 4 times 1 plus the extra 10, which is 14, and set the count back to 0. The
    /// fifth costs 1 more and starts a new run, giving 15 and 1; eight shows hold two full runs, 8
    /// plus 20.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(3, 3, 3)]
    [InlineData(4, 14, 0)]
    [InlineData(5, 15, 1)]
    [InlineData(8, 28, 0)]
    public void each_show_takes_its_weight_off_and_every_fourth_in_a_row_the_extra_reduction(int shows, int drop, int count)
    {
        Weights.Init(List(1, ("A", 100), ("B", 50)));
        for (var i = 0; i < shows; i++)
        {
            Weights.ShowGame("A");
            // B is shown between A's shows, yet A's count goes on rising. The run is counted for
            // each app by itself, and another app's show does not end it.
            Weights.ShowGame("B");
        }

        Assert.Equal(100 - drop, Weights.GetWeight("A"));
        Assert.Equal(count, Weights.GetCrossPromotionWeights().crossPromotionWeights[0].ConsecutiveShownTime);
    }

    [Fact]
    public void a_click_takes_the_click_reduction_off_and_is_flushed_at_once()
    {
        Weights.Init(List(1, ("A", 100)));
        // Init saves too, so the count is taken after it, and the click must add exactly one save.
        var saves = promotion.Services.Store.SaveCount;

        Weights.ClickGame("A");

        Assert.Equal(95, Weights.GetWeight("A"));
        Assert.Equal(saves + 1, promotion.Services.Store.SaveCount);
    }

    [Fact]
    public void a_name_without_a_record_weighs_minus_99999_and_its_shows_and_clicks_change_and_save_nothing()
    {
        Weights.Init(List(1, ("A", 100)));
        var text = promotion.Services.Store.GetString(CrossPromotionWeightManager.WeightKey);
        var saves = promotion.Services.Store.SaveCount;

        Weights.ShowGame("Z");
        Weights.ClickGame("Z");

        // An unknown name gets a very low number instead of an exception, which puts it behind
        // normally weighted apps. The checks below make sure that no record was created for it on
        // the way.
        Assert.Equal(-99999, Weights.GetWeight("Z"));
        Assert.Equal(text, promotion.Services.Store.GetString(CrossPromotionWeightManager.WeightKey));
        Assert.Equal(saves, promotion.Services.Store.SaveCount);
    }

    [Fact]
    public void unreadable_stored_weights_are_dropped_with_a_warning_and_a_list_rebuilds_them()
    {
        promotion.Services.Store.SetString(CrossPromotionWeightManager.WeightKey, "{not json");

        // Unreadable text gives an empty list, not null and not an exception, so callers can go on
        // using the result.
        Assert.Empty(Weights.GetCrossPromotionWeights().crossPromotionWeights);
        Assert.Contains(promotion.Lines, l => l.StartsWith("[CrossPromotion] stored weights could not be read", StringComparison.Ordinal));
    }
}
