/*
 * Drives the promotion wall from a JSON app list to visible cards: which apps are chosen and in
 * what order, how cards slide and turn, what a press opens, and which card files are used. A test
 * first prepares the stored weights, installed list or downloaded files, because OpenWall reads
 * them while it builds the wall. It then clicks buttons or calls the wall, steps game time, and
 * compares the cards, events, opened links and log lines that PromotionGame collected. Names
 * ending in _MG_SHOW, _MG_CLICK and _MG_INSTALL plus a count mark the three kinds of events.
 */
using System.Text.Json;
using Sumtopia.Engine.Animation.Skeletal;
using Sumtopia.Engine.Testing;
using Sumtopia.Services.CrossPromotion;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Services.CrossPromotion;

[Collection(HeadlessHostCollection.Name)]
public sealed class CrossPromotionManagerTests : IDisposable
{
    /// <summary>
    /// List hands these out by position and starts again after the seventh, so an eighth app gets
    /// SpeedySums. App A therefore uses the SpeedySums card and B the FractionFishing card, which
    /// the file tests below rely on.
    /// </summary>
    private static readonly string[] ShippedAnims = ["SpeedySums", "FractionFishing", "TimesTower", "CountClimb", "HoopHalves", "ZombieZeros", "Icon"];

    private readonly PromotionGame promotion = new();

    public void Dispose() => promotion.Dispose();

    /// <summary>A list of apps named A, B, ... with these start weights, drawn with the shipped cards.</summary>
    private static string List(int version, int shown, params int[] weights) => JsonSerializer.Serialize(new
    {
        version,
        config = new { numberOfShownItems = shown, showWeightToReduce = 0 },
        English = new
        {
            items = weights.Select((w, i) => new { name = ((char)('A' + i)).ToString(), anim = ShippedAnims[i % ShippedAnims.Length], downloadAndroid = "app.test." + (char)('a' + i), startWeight = w }),
        },
    });

    /// <summary>
    /// Show events alone, in sending order, so that clicks, installs and other events do not
    /// disturb the comparison.
    /// </summary>
    private string[] Shows => [.. promotion.EventNames.Where(n => n.EndsWith("_MG_SHOW", StringComparison.Ordinal))];

    [Fact]
    public void the_five_heaviest_of_eight_are_shown_ties_in_list_order_and_an_app_without_a_record_by_its_start_weight()
    {
        // Stored weights of list version 2 for A..G; H joined later and has none.
        promotion.Services.Store.SetInt(CrossPromotionWeightManager.InitKey, 1);
        promotion.Services.Store.SetInt(CrossPromotionWeightManager.VersionKey, 2);
        promotion.Services.Store.SetString(CrossPromotionWeightManager.WeightKey, JsonSerializer.Serialize(new
        {
            crossPromotionWeights = new[] { 10, 50, 30, 50, 5, 70, 20 }.Select((w, i) => new { GameName = ((char)('A' + i)).ToString(), Weight = w, ConsecutiveShownTime = 0 }),
        }));

        // The list has version 2, the same as the stored one, so the stored weights count and the
        // start weights of 1 are ignored. H has no record and uses its 40. Sorted, this gives F
        // 70, B 50, D 50, H 40, C 30; G 20, A 10 and E 5 fall outside the five places.
        var wall = promotion.OpenWall(List(2, 5, 1, 1, 1, 1, 1, 1, 1, 40));

        Assert.Equal(["F", "B", "D", "H", "C"], wall._itemPromotionalWalls.Select(i => i.name));
        Assert.Contains("[CrossPromotion] itemName: H , weight: 40", promotion.Lines);
        Assert.Equal(["F"], promotion.Cards);
        Assert.True(wall.CrossPromotionView.ActiveSelf);
        Assert.Equal(["F_MG_SHOW"], Shows);
    }

    [Fact]
    public void an_installed_app_is_left_out_and_its_earlier_clicks_reported_while_a_failing_query_keeps_every_item()
    {
        // A has the highest weight but is installed, so B leads the wall. Its three stored clicks
        // must come out as A_MG_INSTALL3 even though it gets no card.
        promotion.InstalledApps.Write(["app.test.a"]);
        promotion.Services.Store.SetString(ClickLog.StoreKey, """{"appLogs":[{"appName":"A","clickCount":3,"installed":false}]}""");

        var wall = promotion.OpenWall(List(1, 5, 90, 80, 70));

        Assert.Equal(["B", "C"], wall._itemPromotionalWalls.Select(i => i.name));
        Assert.Contains("A_MG_INSTALL3", promotion.EventNames);
        Assert.Contains("App app.test.a has status: Installed ", promotion.Lines);
        Assert.Contains("App app.test.b has status: Not Installed ", promotion.Lines);
    }

    [Fact]
    public void an_unreadable_installed_list_keeps_every_item_with_a_warning()
    {
        // When the query fails, the apps are treated as not installed: all three stay, and the
        // reason is logged.
        File.WriteAllText(promotion.InstalledApps.FilePath, "{ not a list");

        var wall = promotion.OpenWall(List(1, 5, 90, 80, 70));

        Assert.Equal(["A", "B", "C"], wall._itemPromotionalWalls.Select(i => i.name));
        Assert.Contains(promotion.Lines, l => l.StartsWith("[CrossPromotion] could not ask whether app.test.a is installed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The index starts at 0. Next goes 1, 2 and back to 0; previous goes from 0 to the last index,
    /// 2, and then to 1. With a single app both arrows stay on 0.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "next", "next", "next" }, new[] { 1, 2, 0 })]
    [InlineData(3, new[] { "prev", "prev" }, new[] { 2, 1 })]
    [InlineData(1, new[] { "next", "prev" }, new[] { 0, 0 })]
    public void next_and_previous_wrap_around_the_shown_list(int items, string[] presses, int[] indexes)
    {
        // Start weights fall from 100 by one per app, so the shown order equals the list order and
        // the indexes can be read directly.
        var wall = promotion.OpenWall(List(1, 5, [.. Enumerable.Range(0, items).Select(i => 100 - i)]));

        for (var i = 0; i < presses.Length; i++)
        {
            promotion.Services.Game.Click(presses[i] == "next" ? wall.BtnNext : wall.BtnPrev);
            // The arrows are locked during a slide, so the next press counts only after the delay
            // and the slide have passed; the 0.05 seconds are a margin.
            promotion.Services.Game.StepSeconds(CrossPromotionManager.SlideDelay + CrossPromotionManager.SlideSeconds + 0.05f);
            Assert.Equal(indexes[i], wall._currentAnimIndex);
            Assert.Equal([wall._itemPromotionalWalls[indexes[i]].name], promotion.Cards);
        }
    }

    [Fact]
    public void the_arrows_and_close_wait_through_the_open_and_every_slide()
    {
        var wall = promotion.OpenWall(List(1, 5, 3, 2, 1));
        // True only when all three buttons are off at the same time.
        bool Locked() => !wall.BtnNext.Interactable && !wall.BtnPrev.Interactable && !wall.BtnClose.Interactable;
        Assert.False(Locked());

        wall.InitAnim(1, false);
        Assert.True(Locked());
        // At 0.55 seconds the old and the new card both exist and the buttons are still off. A
        // tenth of a second later the slide is over, the old card is gone and the buttons work
        // again.
        promotion.Services.Game.StepSeconds(0.55f);
        Assert.True(Locked());
        Assert.Equal(2, promotion.Cards.Length);
        promotion.Services.Game.StepSeconds(0.1f);
        Assert.False(Locked());
        Assert.Equal(["B"], promotion.Cards);
    }

    [Fact]
    public void a_second_change_during_a_slide_drops_the_extra_cards_at_once()
    {
        var wall = promotion.OpenWall(List(1, 5, 3, 2, 1));

        wall.InitAnim(1, false);
        promotion.Services.Game.Step();
        // Called directly, since the locked arrows would not take a click here. B, still sliding
        // in, is dropped at once, and only A and the new target C remain until the slide ends.
        wall.InitAnim(2, false);
        Assert.Equal(["A", "C"], promotion.Cards);
        promotion.Services.Game.StepSeconds(0.7f);

        Assert.Equal(["C"], promotion.Cards);
    }

    [Fact]
    public void cards_turn_after_the_show_time_only_while_the_wall_is_open()
    {
        var wall = promotion.OpenWall(List(1, 5, 3, 2, 1), animShowTime: 5);
        // Five seconds of show time plus the slide leave room for one turn, so A and B have each
        // been shown once.
        promotion.Services.Game.StepSeconds(5.7f);
        Assert.Equal(["A_MG_SHOW", "B_MG_SHOW"], Shows);

        promotion.Services.Game.Click(wall.BtnClose);
        // Thirty seconds would be enough for several turns; a closed wall must make none.
        promotion.Services.Game.StepSeconds(30);
        Assert.False(wall.CrossPromotionView.ActiveSelf);
        Assert.Equal(["A_MG_SHOW", "B_MG_SHOW"], Shows);

        promotion.Services.Game.Click(wall.BtnGame);
        // After reopening, the wall goes on from B: the only new show event is C, with no second
        // one for B.
        promotion.Services.Game.StepSeconds(CrossPromotionManager.OpenSeconds + 5.5f);
        Assert.Equal(["A_MG_SHOW", "B_MG_SHOW", "C_MG_SHOW"], Shows);
    }

    [Theory]
    [InlineData(true, "https://store.test/details?id=app.test.a")]
    [InlineData(false, null)]
    public void a_press_is_counted_and_opens_the_store_page_only_online(bool online, string? opened)
    {
        var wall = promotion.OpenWall(List(1, 5, 3));
        // Set after the wall is open, so only the press itself meets the missing connection.
        promotion.Services.Reachability.Forced = online;

        promotion.Services.Game.Click(wall.BtnLink);
        promotion.Services.Game.Step();

        Assert.Equal(opened == null ? [] : [opened], promotion.Links.Opened);
        // The click event and the stored click count are expected in both rows; being offline
        // stops only the opening of the page.
        Assert.Contains("A_MG_CLICK", promotion.EventNames);
        Assert.Equal(online ? 0 : 1, promotion.Lines.Count(l => l == "No internet connection."));
        var log = new ClickLog();
        log.Load();
        Assert.Equal(1, log.activityLog!.appLogs.Single(a => a.appName == "A").clickCount);
    }

    [Fact]
    public void the_icon_item_opens_the_page_of_all_our_apps_and_ids_are_escaped_into_the_store_pattern()
    {
        // Both items use the Icon anim, yet only the one named Icon leads to the page of all apps,
        // so the anim alone does not decide. The other goes to its store page by id.
        var wall = promotion.OpenWall("""
            {"version": 1, "English": {"items": [
              {"name": "Icon", "anim": "Icon", "downloadAndroid": "app.sumtopia.all", "startWeight": 9},
              {"name": "Odd", "anim": "Icon", "downloadAndroid": "app-x_y.z", "startWeight": 1}
            ]}}
            """);

        promotion.Services.Game.Click(wall.BtnLink);
        wall.NextGame();
        promotion.Services.Game.StepSeconds(0.7f);
        promotion.Services.Game.Click(wall.BtnLink);

        Assert.Equal([PromotionGame.AllApps, "https://store.test/details?id=app-x_y.z"], promotion.Links.Opened);
        // Dots, hyphens and underscores pass through unchanged, as in app-x_y.z, while the blank
        // becomes %20 and the ampersand %26. Without this an ampersand in an id would start a new
        // query parameter.
        Assert.Equal("https://store.test/details?id=a%20b%26c", new PromotionPlatform
        {
            BaseUrl = "", StorePagePattern = PromotionGame.StorePattern, AllAppsPage = "", InstalledApps = () => null!, Links = promotion.Links,
        }.StorePage("a b&c"));
    }

    [Fact]
    public void downloaded_card_files_win_over_the_shipped_ones_and_refused_ones_fall_back_with_the_reason()
    {
        // Downloaded cards are looked up here under the anim name in lower case, as a png, an
        // atlas and a json file.
        var folder = Path.Combine(promotion.DataFolder, "CrossPromotionAnim", "CrossPromotion");
        Directory.CreateDirectory(folder);
        var shipped = Path.Combine(Sumtopia.Engine.Resources.Root, "DefaultMoreGames", "SpineModel");
        // A: good downloaded files (the icon card under A's name); B: a skeleton the loader refuses.
        File.Copy(Path.Combine(shipped, "icon.png"), Path.Combine(folder, "speedysums.png"));
        File.Copy(Path.Combine(shipped, "icon.atlas.txt"), Path.Combine(folder, "speedysums.atlas.txt"));
        File.Copy(Path.Combine(shipped, "icon.json"), Path.Combine(folder, "speedysums.json"));
        File.Copy(Path.Combine(shipped, "icon.png"), Path.Combine(folder, "fractionfishing.png"));
        File.Copy(Path.Combine(shipped, "icon.atlas.txt"), Path.Combine(folder, "fractionfishing.atlas.txt"));
        File.WriteAllText(Path.Combine(folder, "fractionfishing.json"), """{"format": "other"}""");

        var wall = promotion.OpenWall(List(1, 5, 2, 1));
        // The skeleton inside the files names itself icon, although the app's anim is SpeedySums.
        // Seeing that name proves that the downloaded files were used.
        Assert.Equal("icon", wall.AnimView.Children[0].GetComponent<SkeletonGraphic>()!.SkeletonData!.Name);

        wall.NextGame();
        promotion.Services.Game.StepSeconds(0.7f);
        // B's downloaded json was refused, so this name comes from the shipped skeleton.
        Assert.Equal("fractionfishing", wall._currSkeleton!.SkeletonData!.Name);
        Assert.Contains(promotion.Lines, l => l.StartsWith("[CrossPromotion] downloaded card 'fractionfishing' refused, using the shipped one:", StringComparison.Ordinal));
        // The card made from the shipped files must also have the action animation running on
        // track 1.
        Assert.Equal(CrossPromotionManager._animAction, wall._currSkeleton.AnimationState!.GetCurrent(1)!.Animation.Name);
    }

    [Fact]
    public void a_texture_that_does_not_load_leaves_the_card_untextured_with_a_warning()
    {
        var folder = Path.Combine(promotion.DataFolder, "CrossPromotionAnim", "CrossPromotion");
        Directory.CreateDirectory(folder);
        var shipped = Path.Combine(Sumtopia.Engine.Resources.Root, "DefaultMoreGames", "SpineModel");
        // Only the picture is bad; atlas and skeleton are good copies. The card must therefore
        // still be made, with no override texture and a warning that names the png.
        File.WriteAllText(Path.Combine(folder, "speedysums.png"), "not a png");
        File.Copy(Path.Combine(shipped, "speedysums.atlas.txt"), Path.Combine(folder, "speedysums.atlas.txt"));
        File.Copy(Path.Combine(shipped, "speedysums.json"), Path.Combine(folder, "speedysums.json"));

        var wall = promotion.OpenWall(List(1, 5, 1));

        Assert.Null(wall._currSkeleton!.OverrideTexture);
        Assert.Contains(promotion.Lines, l => l.Contains("texture") && l.Contains("speedysums.png could not be loaded"));
    }

    [Theory]
    [InlineData("installed")]
    [InlineData("unreadable")]
    [InlineData("empty")]
    public void with_nothing_to_show_the_panel_stays_hidden_no_card_is_made_and_the_button_does_nothing(string why)
    {
        if (why == "installed") promotion.InstalledApps.Write(["app.test.a", "app.test.b"]);
        // List without weights gives a valid list with no items, the installed case offers two
        // apps that are both on the device, and the third text cannot be parsed. All of them must
        // end in the same hidden wall.
        var list = why switch { "unreadable" => "{ broken", "empty" => List(1, 5), _ => List(1, 5, 2, 1) };

        var wall = promotion.OpenWall(list);

        Assert.False(wall.CrossPromotionView.ActiveSelf);
        Assert.Empty(promotion.Cards);
        // The button that opens the wall is switched off, so an empty panel cannot be opened by
        // hand either.
        Assert.False(wall.BtnGame.Interactable);
        Assert.Empty(Shows);
    }
}
