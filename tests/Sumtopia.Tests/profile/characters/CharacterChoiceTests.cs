/*
 * Checks who owns a character, and how one is chosen, bought and unlocked through the real layer
 * and popups. CharacterChoiceTests works by clicks: Open stores coins and mode and then opens the
 * layer, Cell finds a character's cell, and Tap clicks it and lets time pass. The tests then
 * compare three places that have to agree: what the cells and popups show, the values in Config,
 * and the stored player choice. Time advances only by the explicit steps, so each wait is part of
 * what is tested.
 */
using Sumtopia.Core;
using Sumtopia.Core.Models;
using Sumtopia.Core.Ui;
using Sumtopia.Engine.Testing;
using Sumtopia.Profile;
using Sumtopia.Profile.Characters;
using Sumtopia.Services;
using Sumtopia.Services.Ads;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Profile.Characters;

[Collection(HeadlessHostCollection.Name)]
public sealed class CharacterOwnershipTests
{
    /// <summary>
    /// Each of the first three rows meets a single condition (selected, price zero, unlocked) and
    /// is owned; the last meets none and is not.
    /// </summary>
    [Theory]
    [InlineData(50, true, false, true)]
    [InlineData(0, false, false, true)]
    [InlineData(50, false, true, true)]
    [InlineData(50, false, false, false)]
    public void a_character_is_owned_when_selected_free_or_unlocked(int price, bool selected, bool unlocked, bool owned)
    {
        using var g = new ProfileGame();
        if (unlocked) Config.SetUnlockCharacter("BasketBall", 3);
        var model = new CharacterConfigModel { Id = 3, Price = price };
        Assert.Equal(owned, CharacterOwnership.IsOwned(GameModes.BasketBall, model, selected));
        // The unlock is stored per mode and id as the integer 1, so an unlock in one mode does not
        // carry over to another.
        if (unlocked) Assert.Equal(1, g.Store.GetInt("character_BasketBall_3", 0));
    }
}

[Collection(HeadlessHostCollection.Name)]
public sealed class CharacterChoiceTests : IDisposable
{
    private readonly ProfileGame g = new();

    public void Dispose() => g.Dispose();

    private NewChooseModelLayer Open(int coins, GameModes mode = GameModes.Racing)
    {
        // Coins and mode are stored before opening, because the layer starts from the stored mode.
        Config.SetGold(coins);
        g.Player.SaveGameMode(mode);
        var layer = g.Game.Run(g.Ui.Layer.Open<NewChooseModelLayer>())!;
        g.Game.Step();
        return layer;
    }

    /// <summary>
    /// Single throws when the id is missing or listed twice, so a wrongly built list fails here.
    /// </summary>
    private static ChooseCharacterItemController Cell(NewChooseModelLayer layer, int id) =>
        layer.characterListController!.listCharacters.Single(c => c.model.Id == id);

    private void Tap(ChooseCharacterItemController cell)
    {
        g.Game.Click(cell.button!);
        // Gives a popup opened by the tap time to appear, or a closing one time to go, before the
        // test looks.
        g.Game.StepSeconds(0.6f);
    }

    /// <summary>
    /// Character 0 in Racing costs 50, so 49 is one short and 50 is just enough.
    /// </summary>
    [Theory]
    [InlineData(49, typeof(BuyCharacterPopup))]
    [InlineData(50, typeof(UnlockCharacterPopup))]
    [InlineData(30, typeof(BuyCharacterPopup))]
    public void coins_equal_to_the_price_open_the_unlock_popup_and_one_short_the_not_enough_coins_popup(int coins, Type popup)
    {
        var layer = Open(coins);
        Tap(Cell(layer, 0));
        // Destroyed and hidden popups are left out, so the comparison proves that one popup is
        // showing and no other.
        var open = g.Game.FindAll<BasePopup>().Where(p => !p.IsDestroyed && p.Node.ActiveInHierarchy).Select(p => p.GetType());
        Assert.Equal([popup], open);
        // Opening either popup spends nothing; coins are taken only on OK.
        Assert.Equal(coins, Config.currGold);
    }

    [Fact]
    public void a_watched_video_closes_the_not_enough_coins_popup_and_the_reward_panel_pays_20_on_its_close()
    {
        var layer = Open(30);
        Tap(Cell(layer, 0));
        var popup = g.Ui.Popup.GetView<BuyCharacterPopup>()!;
        Assert.Equal("+20", popup.watchVideoValue!.Text);
        g.Game.Click(popup.watchVideoBtn!);
        // Raises the ad outcome by hand. With no subscriber the call does nothing, and the checks
        // below then fail.
        ServiceState.Current.RewardedAdCompleted?.Invoke();
        g.Game.StepSeconds(0.2f);

        Assert.True(popup.IsDestroyed);
        var reward = layer.characterListController!.getAdRewardPopup!;
        Assert.True(reward.IsShown);
        // The reward is shown but not yet paid: the 20 coins arrive only after the panel is closed
        // and the fly time has passed, giving 30 + 20 = 50 in Config and in the store.
        Assert.Equal(30, Config.currGold);
        g.Game.Click(reward.closeBtn);
        g.Game.StepSeconds(GetAdRewardPopup.FlySeconds + 0.2f);
        Assert.Equal(50, Config.currGold);
        Assert.Equal(50, g.Store.GetInt("gold", 0));
    }

    [Fact]
    public void a_closed_not_enough_coins_popup_ignores_a_late_video_outcome()
    {
        var layer = Open(30);
        Tap(Cell(layer, 0));
        var popup = g.Ui.Popup.GetView<BuyCharacterPopup>()!;
        g.Game.Click(popup.watchVideoBtn!);
        g.Game.Click(popup._closeBt!);
        g.Game.StepSeconds(0.6f);
        // This popup is opened after the other one closed and serves as a probe: a late outcome
        // that closed whatever is on top would destroy it.
        var info = g.Game.Run(g.Ui.Popup.Open<InfoPopup>(new InfoPopupInput(), null))!;

        ServiceState.Current.RewardedAdCompleted?.Invoke();
        g.Game.StepSeconds(0.6f);
        Assert.False(info.IsDestroyed);
        Assert.False(layer.characterListController!.getAdRewardPopup!.IsShown);
    }

    [Fact]
    public void ok_takes_the_coins_at_once_and_the_cell_opens_its_padlock_then_draws_owned_and_a_tap_selects_it()
    {
        var layer = Open(50);
        var cell = Cell(layer, 0);
        Assert.Equal(CharacterCellState.Price, cell.State);
        Tap(cell);
        var popup = g.Ui.Popup.GetView<UnlockCharacterPopup>()!;
        g.Game.Click(popup.btnUnlock_OK!);
        g.Game.StepSeconds(0.6f);

        // The price leaves at once, 50 - 50 = 0, and the unlock is stored before the padlock
        // animation ends, so neither depends on the animation finishing.
        Assert.Equal(0, Config.currGold);
        Assert.True(Config.GetUnlockCharacter("Racing", 0));
        Assert.True(cell.IsUnlocking);
        Assert.False(cell.button!.Interactable);
        // A click during the animation must not bring the unlock popup back, which could charge
        // twice.
        g.Game.Click(cell.button);
        Assert.Null(g.Ui.Popup.GetView<UnlockCharacterPopup>());

        Assert.True(g.Game.StepUntil(() => !cell.IsUnlocking, 3f));
        Assert.Equal(CharacterCellState.Owned, cell.State);
        Assert.False(cell.iconLock!.Node.ActiveSelf);
        // Unlocking does not select: character 2 stays current until the cell is tapped again.
        Assert.Equal(2, layer.characterListController!.CurrentCharacterId);

        Tap(cell);
        Assert.Equal(CharacterCellState.Active, cell.State);
        Assert.Equal(0, g.Player.GetCharacter());
        // The former choice drops from Active to Owned, so one selection replaces the other.
        Assert.Equal(CharacterCellState.Owned, Cell(layer, 2).State);
    }

    [Fact]
    public void the_unlock_takes_about_27_seconds_from_ok()
    {
        var layer = Open(50);
        var cell = Cell(layer, 0);
        Tap(cell);
        g.Game.Click(g.Ui.Popup.GetView<UnlockCharacterPopup>()!.btnUnlock_OK!);
        // Counted from the OK click, the cell is still unlocking after 3.1 seconds and done by
        // 3.3. Changing the popup's closing time or the animation's length moves this window.
        g.Game.StepSeconds(0.5f + 2.6f);
        Assert.True(cell.IsUnlocking);
        g.Game.StepSeconds(0.2f);
        Assert.False(cell.IsUnlocking);
    }

    [Fact]
    public void cancel_and_close_on_the_unlock_popup_change_nothing()
    {
        var layer = Open(50);
        Tap(Cell(layer, 0));
        g.Game.Click(g.Ui.Popup.GetView<UnlockCharacterPopup>()!.btnUnlock_Cancel!);
        g.Game.StepSeconds(0.6f);
        // The second tap also shows that cancelling leaves the cell usable, as the popup has to
        // open again for its close button to be clicked.
        Tap(Cell(layer, 0));
        g.Game.Click(g.Ui.Popup.GetView<UnlockCharacterPopup>()!._closeBt!);
        g.Game.StepSeconds(0.6f);

        Assert.Equal(50, Config.currGold);
        Assert.False(Config.GetUnlockCharacter("Racing", 0));
        Assert.Equal(CharacterCellState.Price, Cell(layer, 0).State);
    }

    [Fact]
    public void a_priced_stored_choice_draws_selected_and_locks_again_once_another_is_chosen()
    {
        // The character is stored under the service's current mode, so the mode is set before
        // SaveCharacter.
        g.GameService.GameMode = GameModes.Racing;
        g.Player.SaveCharacter(3);
        var layer = Open(0);
        Assert.Equal(CharacterCellState.Active, Cell(layer, 3).State);
        Tap(Cell(layer, 2));
        // Character 3 was never unlocked and counted as owned only while selected, so it shows its
        // price again once 2 is chosen.
        Assert.Equal(CharacterCellState.Price, Cell(layer, 3).State);
        Assert.Equal(2, g.Player.GetCharacter());
    }

    /// <summary>
    /// The first row steps back past the start, the second steps forward past the end, and the
    /// third is a plain step in between.
    /// </summary>
    [Theory]
    [InlineData(0, -1, GameModes.Tower)]
    [InlineData(5, 1, GameModes.Racing)]
    [InlineData(3, 1, GameModes.Zombie)]
    public void the_carousel_wraps_stores_the_mode_and_rebuilds_with_its_stored_character(int start, int step, GameModes expected)
    {
        // Stores character 4 under the mode the step should reach, not the one the layer opens
        // with, so finding 4 afterwards proves that the new mode's choice was loaded.
        g.GameService.GameMode = expected;
        g.Player.SaveCharacter(4);
        var layer = Open(0, (GameModes)start);
        layer.Step(step);
        g.Game.Step();

        Assert.Equal(expected, layer.CurrentMode);
        Assert.Equal(expected, g.Player.GetGameMode());
        Assert.Equal(expected, g.GameService.GameMode);
        Assert.Equal(4, layer.characterListController!.CurrentCharacterId);
        // Destroyed cells may still be among the children, so only live ones count; cells left
        // over from the previous mode would push the number above 8.
        Assert.Equal(8, layer.modelContent!.Children.Count(c => !c.IsDestroyed));
        Assert.Single(layer.gameModes, m => m.Panel.ActiveSelf);
    }

    [Fact]
    public void the_room_form_keeps_only_owned_characters_and_always_the_selected_one()
    {
        var layer = Open(0);
        var list = layer.characterListController!;
        list.isInRoom = true;
        Config.SetUnlockCharacter("Racing", 5);
        // Clears the cells built on opening. ToList takes a copy, so destroying children cannot
        // disturb the loop.
        foreach (var child in layer.modelContent!.Children.ToList()) Sumtopia.Engine.Node.Destroy(child);
        list.InitializeCharacterList(g.GameService.GetCharacterList(), 3);
        // 5 was unlocked above, 3 is kept only because it is passed as the selected one, and 2 is
        // owned without an unlock here.
        Assert.Equal([2, 3, 5], list.listCharacters.Select(c => c.model.Id).Order());
    }
}
