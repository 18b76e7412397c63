/*
 * Runs the create-room layer inside a headless game and checks what it shows, what it stores and
 * how it makes a room. Open starts the game if needed, lets a test prepare the stored choices,
 * then opens the layer and returns it for the test to click. Choices go from the toggles, slider
 * and carousel into the player manager, where the tests read them back. The started flag links
 * Open with a test that starts the game itself, so that one game is never started twice.
 */
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine.Testing;
using Sumtopia.Lobby;
using Sumtopia.Lobby.Room;
using Sumtopia.Lobby.Tutorial;
using Sumtopia.Tests.Support;
using Q = Sumtopia.Questions.QuestionTypes;

namespace Sumtopia.Tests.Lobby;

/// <summary>
/// The three other headless test classes here use the same collection name, and xUnit runs the
/// tests of one collection one after another, so their booted games do not run side by side.
/// </summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class NewCreateRoomLayerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own game and
    /// store, and Dispose ends that game.
    /// </summary>
    private readonly BootGame game = new(scriptedClient: true);

    public void Dispose() => game.Dispose();

    private bool started;

    private IPlayerManager Players => game.Get<IPlayerManager>();

    /// <summary>
    /// Starts the game on the first call only, so a test can call this twice to model a return
    /// visit. The before callback runs after the start, when the player manager can be resolved,
    /// and ahead of the opening, so the layer finds what the callback stored.
    /// </summary>
    private NewCreateRoomLayer Open(Action? before = null)
    {
        if (!started) game.Start();
        started = true;
        before?.Invoke();
        game.Run(game.Ui.Layer.Open<NewCreateRoomLayer>());
        return game.Game.Get<NewCreateRoomLayer>();
    }

    /// <summary>
    /// Gives the index of the first active mode panel, or -1 when none is active.
    /// </summary>
    private static int ShownPanel(NewCreateRoomLayer layer) => Array.FindIndex(layer.gameModes, m => m.ActiveSelf);

    [Fact]
    public void a_fresh_store_opens_on_the_default_families_and_range_and_stores_nothing_yet()
    {
        var layer = Open();
        Assert.Equal([true, true, false, false, false, false, false, false], layer.operationToggles.Select(t => t.IsOn));
        Assert.Equal([Q.IntegerAddition, Q.IntegerSubtraction], layer._questionTypeList);
        Assert.Equal(0, layer.rangeSlider!.Value);
        Assert.Equal("0 - 10", layer.rangeTxt!.Text);
        Assert.Single(layer.gameModes, m => m.ActiveSelf);
        // The two lit toggles and the 0 - 10 label come from defaults: the key is still missing,
        // so opening the layer does not count as choosing.
        Assert.False(game.Store.HasKey(PlayerManager.QuestionTypesKey));
    }

    [Fact]
    public void stored_choices_set_the_slider_the_toggles_and_the_mode_panel_and_each_change_is_stored()
    {
        var layer = Open(() =>
        {
            Players.SaveRoomConfig(new RoomConfigInfo { Range = 50, QuestionTypeList = [Q.IntegerEqual] });
            Players.SaveGameMode(GameModes.Zombie);
        });
        Assert.Equal(2, layer.rangeSlider!.Value);
        Assert.Equal("0 - 50", layer.rangeTxt!.Text);
        // one family of a toggle switches it on with all of its families
        Assert.Equal([Q.IntegerGreater, Q.IntegerEqual, Q.IntegerLower], layer._questionTypeList);
        Assert.Equal(GameModes.Zombie, layer.gameModes[ShownPanel(layer)].GetComponent<SelectGameModeController>()!.GameMode);
        // Opening widened the layer's own list to the toggle's three families, while the store
        // still holds the single saved one at this point.
        Assert.Equal([Q.IntegerEqual], Players.LoadRoomConfig().QuestionTypeList);

        layer.rangeSlider.Value = 3;
        Assert.Equal(100, Players.LoadRoomConfig().Range);
        Assert.Equal("0 - 100", layer.rangeTxt.Text);
        // Toggle 0 adds its family behind the three already chosen, so the stored order follows
        // the clicks. Toggle 5 is already on, so clicking it takes its three comparison families
        // out together and leaves addition alone.
        game.Game.Click(layer.operationToggles[0]);
        Assert.Equal([Q.IntegerGreater, Q.IntegerEqual, Q.IntegerLower, Q.IntegerAddition], Players.LoadRoomConfig().QuestionTypeList);
        game.Game.Click(layer.operationToggles[5]);
        Assert.Equal([Q.IntegerAddition], Players.LoadRoomConfig().QuestionTypeList);
        Assert.Equal(Players.LoadRoomConfig().QuestionTypeList, game.GameService.RoomConfig.QuestionTypeList);
    }

    [Fact]
    public void the_carousel_wraps_both_ways_and_steps_over_fishing_while_a_fraction_family_is_chosen()
    {
        // Racing is panel 0 and Fishing comes next, so back from 0 wraps to the last panel and
        // next returns to 0.
        var layer = Open(() => Players.SaveGameMode(GameModes.Racing));
        Assert.Equal(0, ShownPanel(layer));
        game.Game.Click(layer.backBtn!);
        Assert.Equal(layer.gameModes.Length - 1, ShownPanel(layer));
        game.Game.Click(layer.nextBtn!);
        Assert.Equal(0, ShownPanel(layer));
        game.Game.Click(layer.nextBtn!);
        Assert.Equal(GameModes.Fishing, Players.GetGameMode());

        // fractions while fishing shows: the carousel moves on
        game.Game.Click(layer.operationToggles[6]);
        Assert.Equal(GameModes.Climbing, Players.GetGameMode());
        // Plain back from Climbing would land on Fishing, but toggle 6 is still on, so the step
        // goes one further to Racing.
        game.Game.Click(layer.backBtn!);
        Assert.Equal(GameModes.Racing, Players.GetGameMode());
        Assert.Single(layer.gameModes, m => m.ActiveSelf);
    }

    [Fact]
    public void create_with_no_family_warns_and_asks_no_room()
    {
        var layer = Open();
        // Toggles 0 and 1 are the ones lit on a fresh store, so clicking both leaves no family
        // chosen.
        game.Game.Click(layer.operationToggles[0]);
        game.Game.Click(layer.operationToggles[1]);
        game.Game.Click(layer.createBtn!);
        Assert.True(game.Game.StepUntil(() => game.Ui.Popup.IsOpened<InfoPopup>(), 2f));
        Assert.Equal(NewCreateRoomLayer.CreateRoomTitle, game.Game.Get<InfoPopup>().titleText!.Text);
        Assert.False(game.Network.InRoom);
        Assert.True(game.IsOpened<NewCreateRoomLayer>());
    }

    [Fact]
    public void create_makes_the_room_and_opens_the_waiting_room_with_the_created_countdown()
    {
        var layer = Open(() => Players.SaveGameMode(GameModes.Tower));
        game.Game.Click(layer.createBtn!);
        Assert.True(game.Game.StepUntil(() => game.IsOpened<NewRoomLayer>(), 3f));
        var input = game.Game.Get<NewRoomLayer>().InputData!;
        Assert.Equal((10f, false, false), (input.countdown, input.IsRandom, input.IsContinued));
        // The room property holds the mode as a plain number, so the enum is cast first; a boxed
        // enum does not equal a boxed integer.
        Assert.Equal((int)GameModes.Tower, game.Network.CurrentRoom!.CustomProperties["gm"]);
        Assert.Equal(Config.Interstitial_Type.CreateRoomLayer_None, layer.interstitial_Type);
    }

    [Fact]
    public void a_refused_creation_reports_it_and_keeps_the_layer()
    {
        // Started here rather than in Open because the lobby must be reached and the client told
        // to refuse before the layer opens. Setting the flag keeps Open from starting the game
        // again.
        game.Start();
        started = true;
        game.ReachLobby();
        game.Client!.CreateRoomAnswer = false;
        var layer = Open();
        // Calls the step that follows the advert directly instead of clicking, and checks the
        // popup right after Run, with no further stepping.
        game.Run(layer.TouchCreate_ShowInterstitialAdCompleted());
        var popup = game.Game.Get<InfoPopup>();
        Assert.Equal(NewCreateRoomLayer.CreateRoomTitle, popup.titleText!.Text);
        Assert.Equal(game.Get<Sumtopia.Platform.Localization.ILocalizationService>().Translate("check_internet"), popup.messageText!.Text);
        Assert.True(game.IsOpened<NewCreateRoomLayer>());
        Assert.False(game.Game.Get<TopUiController>().loadingObject!.ActiveSelf);
    }

    [Fact]
    public void a_first_visit_walks_through_mode_range_families_and_create_and_the_next_visit_shows_no_hand()
    {
        var layer = Open();
        var steps = new List<string>();
        // A hand that exists but hangs under another parent gives a question mark, which fails the
        // comparison below.
        void Seen() => steps.Add(layer.handGuide == null ? "none" : layer.handGuide.Transform.Parent == layer.Transform ? "hand" : "?");
        Seen();
        game.Game.Click(layer.nextBtn!);
        Seen();
        layer.rangeSlider!.Value = 1;
        Seen();
        game.Game.Click(layer.operationToggles[2]);
        Seen();
        Assert.Equal(["hand", "hand", "hand", "hand"], steps);
        // The create step counts as done too, although the create button was never clicked:
        // showing its hint after the family click is enough.
        foreach (var step in new[] { ConfigTutorial.TUTORIAL_ID.CREATE_ROOM_MODES, ConfigTutorial.TUTORIAL_ID.CREATE_ROOM_RANGES,
                     ConfigTutorial.TUTORIAL_ID.CREATE_ROOM_CATEGORIES, ConfigTutorial.TUTORIAL_ID.CREATE_ROOM_CREATEGAME })
            Assert.True(ConfigTutorial.GetTutorialID(step), step.ToString());

        // Leaving for home first makes the next Open a second visit within the same game, with the
        // finished steps still recorded.
        game.Run(game.Ui.Layer.Open<NewHomeLayer>());
        layer = Open();
        Assert.Null(layer.handGuide);
        game.Game.Click(layer.nextBtn!);
        layer.rangeSlider!.Value = 2;
        game.Game.Click(layer.operationToggles[3]);
        Assert.Null(layer.handGuide);
    }

    [Fact]
    public void a_skipped_hint_is_closed_by_a_later_step()
    {
        var layer = Open();
        // straight to a family: the mode, range and family hints never come back
        game.Game.Click(layer.operationToggles[4]);
        Assert.True(ConfigTutorial.GetTutorialID(ConfigTutorial.TUTORIAL_ID.CREATE_ROOM_MODES));
        Assert.True(ConfigTutorial.GetTutorialID(ConfigTutorial.TUTORIAL_ID.CREATE_ROOM_RANGES));
        Assert.True(ConfigTutorial.GetTutorialID(ConfigTutorial.TUTORIAL_ID.CREATE_ROOM_CATEGORIES));
    }
}
