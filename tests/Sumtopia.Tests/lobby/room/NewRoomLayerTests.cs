/*
 * Drives the offline waiting room from the title screen onward: its seats, countdown, Play and
 * quit buttons, character list and offline popup. OpenHome boots the game, installs the match
 * entries and clicks through to home; QuickMatch goes on from there and returns the room once its
 * seats exist. Tests then click buttons or set the room's state directly, and step frames until
 * the effect shows. The frame clock is moved by the tests themselves, so a check on a later screen
 * needs a StepUntil or StepSeconds before it.
 */
using R3;
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Services;
using Sumtopia.Core.Ui;
using Sumtopia.Engine;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.Rendering;
using Sumtopia.Engine.UI;
using Sumtopia.Friends;
using Sumtopia.Lobby;
using Sumtopia.Lobby.Room;
using Sumtopia.Modes.Common;
using Sumtopia.Online;
using Sumtopia.Online.Codec;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Lobby.Room;

/// <summary>
/// xUnit runs the tests of one collection one after another. These tests write to static state such
/// as Config and FriendController.Instance, so running them in parallel would let them disturb each
/// other.
/// </summary>
[Collection(HeadlessHostCollection.Name)]
public sealed class NewRoomLayerTests : IDisposable
{
    private readonly BootGame game = new(scriptedClient: true);
    /// <summary>
    /// Set by OpenHome, so it is null until a test has gone through OpenHome or QuickMatch.
    /// </summary>
    private TestMatchEntries entries = null!;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Modes passed in missing get no entry for their match, which lets a test press Play on a mode
    /// that cannot be started.
    /// </summary>
    private NewHomeLayer OpenHome(params GameModes[] missing)
    {
        game.Start();
        entries = TestMatchEntries.Install(game, missing);
        game.Game.Click(game.Game.Get<OurGameLayer>()._btnPlay!);
        Assert.True(game.Game.StepUntil(() => game.IsOpened<NewHomeLayer>(), 5f), "the title's Play did not open home");
        // the curtain from the title fades out first
        game.Game.StepSeconds(1.1f);
        return game.Game.Get<NewHomeLayer>();
    }

    /// <summary>Title, home, quick match: the offline waiting room with its seats built.</summary>
    private NewRoomLayer QuickMatch(params GameModes[] missing)
    {
        var home = OpenHome(missing);
        game.Game.Click(home._playRandomBtn!);
        Assert.True(game.Game.StepUntil(() => game.IsOpened<NewRoomLayer>(), 5f), "the waiting room did not open");
        var room = game.Game.Get<NewRoomLayer>();
        // An opened layer does not yet mean that the seats exist, so callers that index Seats rely
        // on this second wait.
        Assert.True(game.Game.StepUntil(() => room.Seats.Count == NewRoomLayer.SeatCount, 2f), "the seats were not built");
        return room;
    }

    private static bool Shown(Component? c) => c != null && c.Node.ActiveSelf;

    [Fact]
    public void offline_quick_match_fills_three_bot_seats_enables_play_at_once_and_play_enters_the_match()
    {
        var room = QuickMatch();
        Assert.True(room.InputData!.IsRandom);
        Assert.Equal(NewHomeLayer.CreatedRoomCountdown, room.InputData.countdown);
        // offline the countdown starts from 0: over on the first frame
        Assert.Equal(NewRoomLayer.CountdownState.Ended, room.countdownState);
        Assert.True(room._playBtn!.Interactable);
        Assert.Equal("Start", room.playTxt!.Text);
        Assert.False(room._friendBtn!.Node.ActiveSelf);
        Assert.False(room.waitPlayerTxt!.Node.ActiveSelf);

        var properties = game.Network.CurrentRoom!.CustomProperties;
        // A bot is stored as "name:character id" under its seat number, 1 to 3, so the part before
        // the colon is the name its seat has to show. Seat 0 is the local player.
        string[] bots = [.. Enumerable.Range(1, 3).Select(i => ((string)properties[RoomKeys.Bot(i)]!).Split(':')[0])];
        Assert.Equal([game.Network.NickName, .. bots], room.Seats.Select(s => s.ShownName));
        Assert.True(Shown(room.Seats[0]._skinBtn));
        Assert.All(room.Seats, s => Assert.False(Shown(s._kickBtn)));
        Assert.All(room.Seats.Skip(1), s => Assert.False(Shown(s._addFriendBtn) || Shown(s._skinBtn)));

        game.Game.Click(room._playBtn);
        Assert.True(game.Game.StepUntil(() => game.IsOpened<TestInGameLayer>(), 3f), "the match did not open");
        game.Game.Step();
        Assert.Equal([TestMatchEntries.Scenes.Single(s => s.Mode == game.GameService.GameMode).Scene], entries.Entered);
        Assert.False(game.Network.CurrentRoom!.IsOpen);
        Assert.Equal((int)RoomStatus.InGame, game.Network.CurrentRoom.CustomProperties[RoomKeys.Status]);
    }

    [Fact]
    public void a_mode_without_an_entry_logs_an_error_lifts_the_overlays_and_leaves_the_room_to_home()
    {
        var room = QuickMatch(GameModes.Fishing);
        // Quick match may have picked another mode, so the mode is forced to the one whose entry
        // was left out.
        game.GameService.GameMode = GameModes.Fishing;
        game.Game.Click(room._playBtn!);
        Assert.True(game.Game.StepUntil(() => game.IsOpened<NewHomeLayer>(), 3f), "home did not open");
        Assert.False(game.Network.InRoom);
        Assert.Contains(game.LogLines, l => l.Contains("No in-game layer is registered for Fishing"));
        game.Game.StepSeconds(1.1f);
        Assert.False(game.Game.Get<TopUiController>().loadingObject2!.Node.ActiveSelf);
        Assert.Empty(entries.Entered);
    }

    [Fact]
    public void a_mode_outside_the_six_is_refused_by_name()
    {
        var room = QuickMatch();
        game.GameService.GameMode = (GameModes)9;
        // GetResult rethrows the original exception, where Task.Wait would wrap it in an
        // AggregateException. The test steps no frame while it blocks, so the refusal has to come
        // without waiting for one. An undefined enum value prints as its number, hence the 9 in
        // the message.
        var error = Assert.Throws<InvalidOperationException>(() => room.LoadInGame().GetAwaiter().GetResult());
        Assert.Equal("Not support game mode: 9", error.Message);
    }

    [Fact]
    public void the_quit_popup_closed_keeps_the_room_and_confirmed_once_leaves_to_home_after_quick_match()
    {
        var room = QuickMatch();
        game.Game.Click(room._backBtn!);
        Assert.True(game.Game.StepUntil(() => game.Ui.Popup.IsOpened<QuitGamePopup>(), 2f));
        var popup = game.Game.Get<QuitGamePopup>();
        var results = new List<bool>();
        var completed = false;
        popup.ResultObservable.Subscribe(results.Add, (Result _) => completed = true);
        game.Game.Click(popup._closeBt!);
        game.Game.StepSeconds(1f);
        // Closing gives no result and does not complete the stream, so a subscriber cannot mistake
        // a close for an answer.
        Assert.Empty(results);
        Assert.False(completed);
        Assert.True(game.Network.InRoom);
        Assert.True(game.IsOpened<NewRoomLayer>());

        game.Game.Click(room._backBtn!);
        Assert.True(game.Game.StepUntil(() => game.Ui.Popup.IsOpened<QuitGamePopup>(), 2f));
        popup = game.Game.Get<QuitGamePopup>();
        results.Clear();
        popup.ResultObservable.Subscribe(results.Add, (Result _) => completed = true);
        // Two clicks in a row stand for a double tap: the second must not add another result.
        game.Game.Click(popup._yesBt!);
        game.Game.Click(popup._yesBt!);
        Assert.True(game.Game.StepUntil(() => game.IsOpened<NewHomeLayer>(), 3f), "home did not open");
        Assert.Equal([true], results);
        Assert.True(completed);
        Assert.False(game.Network.InRoom);
    }

    /// <summary>
    /// The label is the remaining time cut to whole seconds, and Start below 1. From 2.45 with
    /// frames of 0.3 the timer runs 2.15, 1.85, 1.55, 1.25, 0.95, which gives 2, 1, 1, 1, Start.
    /// From 10 the first frame leaves 9.98, so 10 itself is not shown.
    /// </summary>
    [Theory]
    // start value, frame times, the Play label after each frame
    [InlineData(10f, new[] { 1 / 60f, 1 / 3f, 1 / 3f, 1 / 3f }, new[] { "9", "9", "9", "8" })]
    [InlineData(2.45f, new[] { 0.3f, 0.3f, 0.3f, 0.3f, 0.3f }, new[] { "2", "1", "1", "1", "Start" })]
    [InlineData(0f, new[] { 1 / 60f }, new[] { "Start" })]
    [InlineData(-1.2f, new[] { 1 / 60f }, new[] { "Start" })]
    // the engine cuts a long frame to a third of a second, which still crosses the last second
    [InlineData(1.2f, new[] { 5f }, new[] { "Start" })]
    public void the_countdown_shows_whole_seconds_and_ends_on_the_first_frame_below_one_second(float start, float[] frames, string[] labels)
    {
        var room = QuickMatch();
        // The offline countdown ended as the room opened and enabled Play, so the button, timer
        // and state are set back by hand to run it again.
        room._playBtn!.Interactable = false;
        room.countdownTimer = start;
        room.countdownState = NewRoomLayer.CountdownState.Running;
        var seen = new List<string>();
        foreach (var frame in frames)
        {
            game.Game.Host.StepFrame(frame);
            seen.Add(room.playTxt!.Text);
        }
        Assert.Equal(labels, seen);
        var ended = labels[^1] == "Start";
        Assert.Equal(ended, room.countdownState == NewRoomLayer.CountdownState.Ended);
        Assert.Equal(ended, room._playBtn.Interactable);
        if (ended) Assert.Equal(NewRoomLayer.EndedMark, room.countdownTimer);
    }

    /// <summary>
    /// The character button belongs to the local seat. Add-friend needs a seat that is neither
    /// local nor a bot, and a name that is neither a friend nor already asked. Kick follows
    /// isKickable, as the friend row shows: add-friend goes, kick stays.
    /// </summary>
    [Theory]
    // local, bot, kickable, the name already a friend or asked; then character, add-friend and kick buttons shown
    [InlineData(true, false, false, "", true, false, false)]
    [InlineData(false, false, true, "", false, true, true)]
    [InlineData(false, false, false, "", false, true, false)]
    [InlineData(false, true, false, "", false, false, false)]
    [InlineData(false, false, true, "friend", false, false, true)]
    [InlineData(false, false, false, "asked", false, false, false)]
    public void a_seat_shows_the_buttons_that_fit_its_viewer(bool isLocal, bool isBot, bool isKickable, string known,
        bool skin, bool addFriend, bool kick)
    {
        var room = QuickMatch();
        var friends = FriendController.Instance;
        const string name = "WWWWWWWWWWWWWWW";
        if (known == "friend") friends.tempFriend[name] = "";
        if (known == "asked") friends.tempSentAddFriend.Add(name);
        var seat = room.Seats[1];
        seat.UpdateInfo(name, game.GameService.GetCharacter(2), isLocal, false, isBot, isKickable);
        Assert.Equal((skin, addFriend, kick), (Shown(seat._skinBtn), Shown(seat._addFriendBtn), Shown(seat._kickBtn)));
        Assert.Equal(name, seat.ShownName);
        Assert.Equal(isLocal, seat.localBg!.ActiveSelf);
    }

    [Fact]
    public void a_kick_press_sends_the_shown_name_and_the_add_friend_press_hides_its_button()
    {
        var room = QuickMatch();
        var seat = room.Seats[1];
        seat.UpdateInfo("Rosa", null, false, false, false, true);
        var kicked = new List<string>();
        seat.eventKickBtnClick += (_, e) => kicked.Add(e.PlayerName);
        game.Game.Step();
        game.Game.Click(seat._kickBtn!);
        Assert.Equal(["Rosa"], kicked);
        game.Game.Click(seat._addFriendBtn!);
        game.Game.Step();
        Assert.False(Shown(seat._addFriendBtn));
        // a character id without a record shows the default avatar
        Assert.Same(Resources.Load<Sprite>(PlayerInfoController.DefaultAvatar), seat._charImage!.Sprite);
    }

    /// <summary>
    /// Text before the colon is the name, the number after it the character. "Nina:x" has no number
    /// and "Nina" no colon, so both fall back to character 1; the number 42 becomes the name "42"
    /// and null an empty name.
    /// </summary>
    [Theory]
    [InlineData("Nina:3", "Nina", 3)]
    [InlineData("Nina", "Nina", 1)]
    [InlineData("Nina:x", "Nina", 1)]
    [InlineData(42, "42", 1)]
    [InlineData(null, "", 1)]
    public void a_bot_seat_reads_its_name_and_character_and_a_malformed_value_shows_character_1(object? value, string name, int id)
    {
        var properties = new PropertyTable { [RoomKeys.Bot(2)] = value };
        Assert.Equal((name, id), NewRoomLayer.ReadBot(properties, 2));
    }

    [Fact]
    public void picking_an_owned_character_saves_it_and_rebuilds_the_local_seat_and_confirm_hides_the_list()
    {
        var room = QuickMatch();
        var characters = game.GameService.GetCharacterList();
        var pick = characters.First(c => c.Price > 0);
        // The unlock is stored under a game mode's name, so it has to use the mode of the current
        // room. The room opened before this unlock, hence the refresh on the next line.
        Config.SetUnlockCharacter(game.GameService.GameMode.ToString(), pick.Id);
        room.UpdateSelectionUi();
        game.Game.Click(room.Seats[0]._skinBtn!);
        game.Game.Step();
        Assert.True(room.popUpIsOn && room.characterPopup!.ActiveSelf);
        // only the free character and the unlocked one are offered
        Assert.Equal(characters.Where(c => c.Price == 0 || c == pick).Select(c => c.Id), room.CharacterItems.Select(i => i.model.Id));
        game.Game.Click(room.CharacterItems.First(i => i.model.Id == pick.Id).button!);
        // The pick rebuilds the seats, so the wait asks for both the full count and the new
        // picture. The count comes first because Seats[0] may be absent during the rebuild, and
        // the index would then throw.
        Assert.True(game.Game.StepUntil(() => room.Seats.Count == 4 && room.Seats[0]._charImage!.Sprite == Resources.Load<Sprite>(pick.AssetPath), 2f));
        Assert.Equal(pick.Id, game.Get<IPlayerManager>().GetCharacter());
        // The choice is kept in two places: the player manager and the network properties of the
        // local player.
        Assert.Equal(pick.Id, RoomPropertyReader.ReadCharacterId(game.Network.LocalPlayer.CustomProperties));
        game.Game.Click(room.confirmSkinBtn!);
        game.Game.Step();
        Assert.False(room.popUpIsOn || room.characterPopup.ActiveSelf);
    }

    [Fact]
    public void friends_offline_shows_the_check_connection_popup_once()
    {
        var room = QuickMatch();
        // Both calls are made before any frame is stepped towards the popup, so the second comes
        // while the first is still being handled.
        room.CheckInternetPopup().Forget("first");
        room.CheckInternetPopup().Forget("second");
        Assert.True(game.Game.StepUntil(() => game.Ui.Popup.IsOpened<InfoPopup>(), 2f));
        var popup = game.Game.Get<InfoPopup>();
        Assert.Equal(NewRoomLayer.CheckConnectionTitle, popup.titleText!.Text);
        Assert.Single(game.Game.FindAll<InfoPopup>());
    }
}
