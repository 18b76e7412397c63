/*
 * Pins down where the promotion list comes from and what its parser accepts. The source tests
 * drive a headless game through start and readiness, then ask which list is in use, telling the
 * lists apart by version number. The parser tests pass text straight to MoreGameReader and
 * separate two outcomes: a broken document gives null, while a bad item is dropped and its
 * neighbours stay.
 */
using Sumtopia.Services;
using Sumtopia.Services.CrossPromotion;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Services.CrossPromotion;

[Collection(HeadlessHostCollection.Name)]
public sealed class PromotionListTests
{
    /// <summary>
    /// Version 7 differs from the shipped version 1, so the version alone shows which list was
    /// chosen.
    /// </summary>
    private const string RemoteList = """
        {"version": 7, "English": {"items": [
          {"name": "Remote One", "anim": "RemoteOne", "downloadAndroid": "app.remote.one", "startWeight": 3}
        ]}}
        """;

    [Fact]
    public void the_shipped_list_holds_version_1_a_config_and_our_apps_with_icon_among_them()
    {
        var list = MoreGameReader.Parse(PromotionRemoteConfig.GetDefaultConfig(), "shipped")!;

        Assert.Equal(1, list.version);
        Assert.NotNull(list.config);
        Assert.InRange(list.Items.Count, 6, 8);
        Assert.Contains(list.Items, i => i.name == "Icon");
        Assert.All(list.Items, i => Assert.StartsWith("app.sumtopia.", i.downloadAndroid, StringComparison.Ordinal));
        // The atlas is looked up by the lower-cased animation name, so a new shipped item needs a
        // lower-case atlas file.
        Assert.All(list.Items, i => Assert.True(Sumtopia.Engine.Resources.Exists(Consts.DefaultAnimFolderLocation + "/" + i.anim.ToLowerInvariant() + ".atlas"), i.anim));
    }

    [Fact]
    public void the_simulated_ad_card_takes_its_items_from_the_shipped_list_with_a_picture_for_each()
    {
        var shipped = MoreGameReader.Parse(PromotionRemoteConfig.GetDefaultConfig(), "shipped")!.Items;
        var options = new Sumtopia.Engine.LaunchOptions { Headless = true };
        using var platform = ServicesInstaller.Create(options, Path.GetTempPath(), Sumtopia.Engine.SystemClock.Instance, null);

        var items = ((Sumtopia.Platform.Ads.SimulatedAdNetwork)platform.AdNetwork!).Items;

        // This compares sequences, so the ad card must keep the shipped order as well as the
        // names.
        Assert.Equal(shipped.Select(i => i.name), items.Select(i => i.NameTerm));
        Assert.All(items, i => Assert.True(Sumtopia.Engine.Resources.Exists(i.Sprite), i.Sprite));
    }

    /// <summary>
    /// Both conditions are needed: an unfetched list and a fetched but empty one each give version
    /// 1, and only the last row reaches 7.
    /// </summary>
    [Theory]
    [InlineData(false, RemoteList, 1)]
    [InlineData(true, "", 1)]
    [InlineData(true, RemoteList, 7)]
    public void the_remote_list_is_used_once_fetched_and_not_empty_else_the_shipped_one(bool fetched, string remote, int version)
    {
        using var promotion = new PromotionGame();
        promotion.Services.RemoteConfig.Values = new() { [Consts.CrossPromotionConfig] = remote };
        promotion.Services.Start();
        if (fetched) promotion.Services.Ready();
        Assert.Equal(fetched, QuillRemoteConfig.IsFetched);

        Assert.Equal(version, PromotionRemoteConfig.Instance!.GetMoregameConfig()!.version);
    }

    [Fact]
    public void the_source_is_initialised_only_after_the_outside_services_are_ready()
    {
        using var promotion = new PromotionGame();
        promotion.Services.Start();
        // Three seconds pass without readiness, showing that time alone does not initialise the
        // source; after the release, 1.1 seconds are enough.
        promotion.Services.Game.StepSeconds(3);
        Assert.False(PromotionRemoteConfig.Instance!.Initialized);

        promotion.Services.ReleaseReadiness();
        promotion.Services.Game.StepSeconds(1.1f);
        Assert.True(PromotionRemoteConfig.Instance.Initialized);
    }

    /// <summary>
    /// The rows are a truncated object, an array where an object is expected, and a valid JSON
    /// null; all three must end as a null list.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 2, \"English\": ")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void a_list_that_does_not_parse_is_null_with_an_error(string text)
    {
        Assert.Null(MoreGameReader.Parse(text, "test"));
    }

    /// <summary>
    /// Each row spoils one field and keeps the other valid, so the rejection can only come from
    /// that field. The last package id is well formed but 71 characters long.
    /// </summary>
    [Theory]
    [InlineData("../../evil", "app.ok")]
    [InlineData("with space", "app.ok")]
    [InlineData("", "app.ok")]
    [InlineData("ok", "app/../../x")]
    [InlineData("ok", "")]
    [InlineData("ok", "a.very.long.package.id.that.goes.on.and.on.past.sixty.four.characters.x")]
    public void an_item_with_an_unsafe_animation_name_or_package_id_is_left_out_with_a_warning_naming_it(string anim, string package)
    {
        // Three dollar signs make only triple braces interpolate, so the JSON's own closing double
        // braces stay literal.
        var text = $$$"""
            {"version": 1, "English": {"items": [
              {"name": "Bad", "anim": "{{{anim}}}", "downloadAndroid": "{{{package}}}"},
              {"name": "Good", "anim": "Good.Anim_1-x", "downloadAndroid": "app.good"}
            ]}}
            """;
        var warnings = new List<string>();
        // Only messages quoting the bad item's name are collected, so other log output cannot
        // affect the count.
        using var _ = Sumtopia.Engine.Log.Listen((_, m) => { if (m.Contains("'Bad'")) warnings.Add(m); });

        var list = MoreGameReader.Parse(text, "test")!;

        Assert.Equal(["Good"], list.Items.Select(i => i.name));
        Assert.Single(warnings);
    }

    [Fact]
    public void a_config_record_without_a_shown_count_still_shows_five_and_missing_keys_keep_their_defaults()
    {
        // The config leaves out the shown count, and the item its start weight and iOS id, so the
        // values checked below are defaults, except the 2 given here.
        var list = MoreGameReader.Parse("""{"version": 3, "config": {"showWeightToReduce": 2}, "English": {"items": [{"name": "A", "anim": "a", "downloadAndroid": "app.a"}]}}""", "test")!;

        Assert.Equal(5, list.config!.numberOfShownItems);
        Assert.Equal(2, list.config.showWeightToReduce);
        Assert.Equal(0, list.Items[0].startWeight);
        Assert.Equal("", list.Items[0].downloadiOS);
    }
}
