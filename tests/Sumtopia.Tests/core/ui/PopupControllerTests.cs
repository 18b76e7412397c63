/*
 * Checks how the popup controller opens, stacks, restores and closes popups, and how it recovers
 * when one of these fails. The tests watch shared state that must stay in step: the dim
 * Background, the input Lock, the IsShowing busy flag and the StackedPopups below the top one.
 * PopupA takes half a second to grow in, so its tests step the game or use h.Run, while PopupC
 * finishes within the call. Popups record their states in Trace, where a final Inactive marks
 * destruction and a final Closed marks a popup that is only stacked.
 */
using System.Numerics;
using Sumtopia.Core.Ui;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Core.Ui;

[Collection(HeadlessHostCollection.Name)]
public sealed class PopupControllerTests : IDisposable
{
    private readonly ViewHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Runs an open to its end and logs callback lines under the type's name. Only for opens
    /// expected to succeed, because a failed one yields null.
    /// </summary>
    private T Open<T>(PopupControllerOptions? options = null, BaseViewInput? input = null) where T : BaseView =>
        h.Run(h.Popups.Open<T>(input, options, ViewHarness.Callback(typeof(T).Name)))!;

    [Fact]
    public void Popup_grows_in_over_half_a_second_behind_the_lock_and_background()
    {
        // The checks before the first step show what the call does at once: covers up, node
        // active, scale zero. At 0.45 s the open is still pending, and at 0.45 + 0.1 = 0.55 s it
        // is done. The lock then goes, while the background stays as long as the popup does.
        var task = h.Popups.Open<PopupA>();
        Assert.True(h.Background.ActiveSelf);
        Assert.True(h.Lock.ActiveSelf);
        Assert.True(h.Popups.IsShowing);
        var popup = h.Popups.GetView<PopupA>()!;
        Assert.Equal(ViewState.Opening, popup.State);
        Assert.True(popup.Node.ActiveSelf);
        Assert.Equal(Vector3.Zero, popup.Transform.LocalScale);

        h.Game.StepSeconds(0.45f);
        Assert.False(task.IsCompleted);
        Assert.True(h.Lock.ActiveSelf);

        h.Game.StepSeconds(0.1f);
        Assert.Same(popup, h.Run(task));
        Assert.Equal(ViewState.Ready, popup.State);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        Assert.False(h.Lock.ActiveSelf);
        Assert.False(h.Popups.IsShowing);
        Assert.True(h.Background.ActiveSelf);
        Assert.Same(h.Popups, popup.Controller);
    }

    [Fact]
    public void A_second_popup_stacks_the_first_and_close_restores_it()
    {
        var a = Open<PopupA>();
        var b = Open<PopupB>();

        // Stacking stops at Closed: PopupA is hidden and scaled to zero, but not destroyed, so it
        // can return.
        Assert.Equal(["Active", "Opening", "Opened", "Ready", "Closing", "Closed"], a.Trace);
        Assert.False(a.IsDestroyed);
        Assert.False(a.Node.ActiveSelf);
        Assert.Equal(Vector3.Zero, a.Transform.LocalScale);
        Assert.Equal([a], h.Popups.StackedPopups);
        Assert.Equal(ViewState.Ready, b.State);

        var close = h.Popups.Close();
        Assert.True(h.Lock.ActiveSelf);
        h.Run(close);

        Assert.True(b.IsDestroyed);
        Assert.Equal(["Active", "Opening", "Opened", "Ready", "Closing", "Closed", "Inactive"], b.Trace);
        // Coming back adds Opening and Opened but no Ready, which is why IsOpened is false for a
        // popup that is visible again.
        Assert.Equal(["Active", "Opening", "Opened", "Ready", "Closing", "Closed", "Opening", "Opened"], a.Trace);
        Assert.Equal(ViewState.Opened, a.State);
        Assert.False(h.Popups.IsOpened<PopupA>());
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.True(a.Node.ActiveSelf);
        Assert.True(h.Background.ActiveSelf);
        Assert.False(h.Lock.ActiveSelf);
        Assert.Empty(h.Popups.StackedPopups);

        // Nothing is stacked any more, so this close also removes the background.
        h.Run(h.Popups.Close());
        Assert.Equal(["Active", "Opening", "Opened", "Ready", "Closing", "Closed", "Opening", "Opened", "Closing", "Closed", "Inactive"], a.Trace);
        Assert.False(h.Background.ActiveSelf);
        Assert.False(h.Lock.ActiveSelf);
    }

    [Fact]
    public void Forced_open_destroys_the_previous_popup()
    {
        var a = Open<PopupA>();
        var b = Open<PopupB>(new PopupControllerOptions { ForceClosePreviousPopup = true });

        // A forced open takes the previous popup on to Inactive and never stacks it, so the next
        // close has nothing to restore.
        Assert.Equal(["Active", "Opening", "Opened", "Ready", "Closing", "Closed", "Inactive"], a.Trace);
        Assert.True(a.IsDestroyed);
        Assert.Empty(h.Popups.StackedPopups);

        h.Run(h.Popups.Close());
        Assert.True(b.IsDestroyed);
        Assert.False(h.Background.ActiveSelf);
        Assert.False(h.Lock.ActiveSelf);
    }

    [Fact]
    public void Close_with_nothing_open_hides_background_and_lock()
    {
        // Both covers are switched on by hand, to show that a close clears them even without a
        // popup.
        h.Background.SetActive(true);
        h.Lock.SetActive(true);
        h.Run(h.Popups.Close());
        Assert.False(h.Background.ActiveSelf);
        Assert.False(h.Lock.ActiveSelf);
    }

    [Fact]
    public void Opening_a_stacked_type_fails_and_releases_the_busy_flag_and_lock()
    {
        var a = Open<PopupA>();
        Open<PopupB>();

        // PopupA is under PopupB here. The open first stacks PopupB, then finds PopupA still alive
        // and gives up, so PopupB has to be restored while PopupA keeps its place. Opening PopupC
        // afterwards shows that the controller is usable again.
        Assert.Null(h.Run(h.Popups.Open<PopupA>()));
        Assert.Contains("View is still active: PopupA", h.Warnings);
        Assert.False(h.Popups.IsShowing);
        Assert.False(h.Lock.ActiveSelf);
        // The open had already stacked the popup on top; it comes back, the older one stays stacked.
        Assert.Equal([a], h.Popups.StackedPopups);
        Assert.False(a.IsDestroyed);

        var c = Open<PopupC>();
        Assert.Equal(ViewState.Ready, c.State);
    }

    [Fact]
    public void Reopening_a_closed_popup_in_the_same_frame_fails()
    {
        Open<PopupC>();
        var close = h.Popups.Close();
        Assert.True(close.IsCompleted);
        Assert.NotNull(h.Popups.GetView<PopupC>()); // destroyed, gone at the end of the frame

        Assert.Null(h.Run(h.Popups.Open<PopupC>()));
        Assert.Contains("View is still active: PopupC", h.Warnings);
        Assert.False(h.Popups.IsShowing);

        // The type is free again only after the frame has ended.
        h.Game.Step();
        Assert.Null(h.Popups.GetView<PopupC>());
        Assert.NotNull(h.Run(h.Popups.Open<PopupC>()));
    }

    [Fact]
    public void A_second_close_in_the_same_frame_leaves_the_destroyed_popup_alone()
    {
        var c = Open<PopupC>();
        h.Run(h.Popups.Close());

        // Still a child of its type until the frame ends, but no longer the top view that a close acts on.
        Assert.Same(c, h.Popups.GetView<PopupC>());
        Assert.Null(h.Popups.GetView());
        h.Run(h.Popups.Close());

        // A single Closing, Closed and Inactive: had the second close acted on the popup, more
        // states would follow.
        Assert.Equal(["Active", "Opening", "Opened", "Ready", "Closing", "Closed", "Inactive"], c.Trace);
        Assert.False(h.Background.ActiveSelf);
        Assert.False(h.Lock.ActiveSelf);
    }

    [Fact]
    public void A_view_that_is_not_a_popup_is_reported_and_released()
    {
        Assert.Null(h.Run(h.Popups.Open<LayerA>()));
        Assert.Contains("This is not a popup type: LayerA", h.Errors);
        Assert.False(h.Popups.IsShowing);
        Assert.False(h.Lock.ActiveSelf);

        // It stays on top, where closing finds it and leaves it.
        var b = Open<PopupB>();
        Assert.Contains("This is not a popup type", h.Errors);
        Assert.Equal(ViewState.Ready, b.State);
    }

    [Fact]
    public void A_failing_hook_reaches_the_caller_and_releases_the_busy_flag()
    {
        var task = h.Popups.Open<FailingPopup>();
        Assert.True(h.Game.StepUntil(() => task.IsCompleted, 2));
        // A task wraps its failure in an AggregateException, so the hook's own exception is the
        // inner one.
        Assert.IsType<InvalidOperationException>(task.Exception!.InnerException);
        Assert.False(h.Popups.IsShowing);
        Assert.False(h.Lock.ActiveSelf);
    }

    // The broken popup would otherwise sit hidden under the dim background and block its type for the rest of the run.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_popup_whose_hook_fails_is_dropped_and_what_was_under_it_comes_back(bool popupBelow, bool forced)
    {
        // With nothing below, the failure leaves an empty screen. With PopupC below and a default
        // open, PopupC was stacked and returns. With a forced open, PopupC was already destroyed,
        // so there is nothing to bring back.
        var below = popupBelow ? Open<PopupC>() : null;
        var task = h.Popups.Open<FailingPopup>(new PopupControllerOptions { ForceClosePreviousPopup = forced });
        Assert.True(h.Game.StepUntil(() => task.IsCompleted, 2));
        Assert.IsType<InvalidOperationException>(task.Exception!.InnerException);
        h.Game.Step();

        Assert.Null(h.Popups.GetView<FailingPopup>());
        Assert.False(h.Lock.ActiveSelf);
        Assert.Empty(h.Popups.StackedPopups);
        // True only for the case (true, false); the background must be visible exactly then.
        var restored = below != null && !forced;
        Assert.Equal(restored, h.Background.ActiveSelf);
        if (restored) Assert.Equal(ViewState.Opened, below!.State);
    }

    [Fact]
    public void A_popup_on_top_whose_closing_fails_is_not_taken_for_the_failed_one()
    {
        // Both opens use the same type. The second fails while closing the popup on top, before it
        // has a view of its own, so a clean-up that looked for the failed popup by type would find
        // and destroy this healthy one.
        var top = Open<FailingClosePopup>();
        var task = h.Popups.Open<FailingClosePopup>();
        Assert.True(h.Game.StepUntil(() => task.IsCompleted, 2));
        Assert.True(task.IsFaulted);
        h.Game.Step();

        Assert.False(top.IsDestroyed);
        Assert.Same(top, h.Popups.GetView<FailingClosePopup>());
        Assert.False(h.Lock.ActiveSelf);
        Assert.False(h.Popups.IsShowing);
    }

    [Fact]
    public void Opens_requested_together_run_one_after_the_other()
    {
        var first = h.Popups.Open<PopupA>();
        var second = h.Popups.Open<PopupB>();
        // The second open waits for the first and has not even created its view. Once its turn
        // comes it stacks PopupA like any later open.
        Assert.Null(h.Popups.GetView<PopupB>());

        var a = h.Run(first)!;
        var b = h.Run(second)!;
        Assert.Equal(ViewState.Ready, b.State);
        Assert.Equal([a], h.Popups.StackedPopups);
        Assert.Equal(["Active", "Opening", "Opened", "Ready", "Closing", "Closed"], a.Trace);
    }

    [Fact]
    public void Animation_free_popups_open_within_the_frame()
    {
        // PopupC is complete when the call returns. Replacing it costs no frame either, so
        // PopupA's view exists right after the second call, with only its growing still to run.
        var task = h.Popups.Open<PopupC>();
        Assert.True(task.IsCompleted);
        var second = h.Popups.Open<PopupA>(new PopupControllerOptions { ForceClosePreviousPopup = true });
        Assert.NotNull(h.Popups.GetView<PopupA>());
        h.Run(second);
    }

    [Fact]
    public void Self_close_closes_the_top_popup_of_the_controller()
    {
        var a = Open<PopupA>();
        a.OnSelfClose();
        // The self-close is not awaited, so the test steps 0.6 s, enough for the animation to end.
        h.Game.StepSeconds(0.6f);
        Assert.True(a.IsDestroyed);

        var c = Open<PopupC>();
        var b = Open<PopupB>();
        c.OnSelfClose(); // c is stacked: the top one (b) closes
        h.Game.StepSeconds(0.6f);
        Assert.True(b.IsDestroyed);
        Assert.False(c.IsDestroyed);
        Assert.Equal(ViewState.Opened, c.State);
    }

    [Fact]
    public void Self_close_before_the_first_open_finished_does_nothing()
    {
        var task = h.Popups.Open<PopupA>();
        var a = h.Popups.GetView<PopupA>()!;
        // The popup is still opening, so the request is dropped, not kept for later: the open goes
        // on to Ready.
        a.OnSelfClose();
        h.Run(task);
        Assert.Equal(ViewState.Ready, a.State);
    }

    [Fact]
    public void Hide_close_button_option()
    {
        var shown = Open<ClosablePopup>();
        Assert.True(shown._closeBt!.Node.ActiveSelf);
        // The close button is wired exactly once.
        Assert.Equal(1, shown._closeBt.OnClick.ListenerCount);
        h.Run(h.Popups.Close());
        // The frame must end before the same type can be opened again.
        h.Game.Step();

        var hidden = Open<ClosablePopup>(new PopupControllerOptions { HideCloseButton = true });
        Assert.False(hidden._closeBt!.Node.ActiveSelf);
    }

    [Fact]
    public void Input_and_callback_reach_the_popup()
    {
        var input = new EndGameLayerInput();
        var a = Open<PopupA>(input: input);
        Assert.Same(input, a.BaseInput);
        // The whole sink is compared, so an extra, missing or swapped line fails. In each state
        // the stream comes before the callback.
        Assert.Equal(
            ["PopupA stream Active", "PopupA callback Active", "PopupA stream Opening", "PopupA callback Opening",
             "PopupA stream Opened", "PopupA callback Opened", "PopupA stream Ready", "PopupA callback Ready"],
            ViewHarness.Sink);
    }

    /// <summary>
    /// Picks the way the open fails. The first leaves no popup behind; the other two have PopupC on
    /// top, which must come back.
    /// </summary>
    public enum FailedOpen { SameTypeClosedThisFrame, TypeOnTopWithDefaultOptions, TypeWithoutTemplate }

    // A failed open must leave the player a popup to close or no dim cover at all, never an empty cover.
    [Theory]
    [InlineData(FailedOpen.SameTypeClosedThisFrame)]
    [InlineData(FailedOpen.TypeOnTopWithDefaultOptions)]
    [InlineData(FailedOpen.TypeWithoutTemplate)]
    public void A_failed_open_never_leaves_the_background_over_nothing(FailedOpen failure)
    {
        // Stays null when nothing should be left on top, which selects the checks further down.
        PopupC? onTop = null;
        BaseView? opened;
        switch (failure)
        {
            case FailedOpen.SameTypeClosedThisFrame:
                Open<PopupC>();
                h.Popups.Close();
                opened = h.Run(h.Popups.Open<PopupC>(new PopupControllerOptions { ForceClosePreviousPopup = true }));
                break;
            case FailedOpen.TypeOnTopWithDefaultOptions:
                onTop = Open<PopupC>();
                opened = h.Run(h.Popups.Open<PopupC>());
                break;
            default:
                onTop = Open<PopupC>();
                opened = h.Run(h.Popups.Open<UnregisteredPopup>());
                break;
        }
        Assert.Null(opened);

        Assert.False(h.Lock.ActiveSelf);
        Assert.False(h.Popups.IsShowing);
        if (onTop == null)
        {
            Assert.False(h.Background.ActiveSelf);
            return;
        }
        Assert.True(h.Background.ActiveSelf);
        Assert.True(onTop.Node.ActiveSelf);
        // Opened instead of Ready shows that PopupC was stacked for the failed open and then
        // restored.
        Assert.Equal(ViewState.Opened, onTop.State);
        Assert.Empty(h.Popups.StackedPopups);
        h.Run(h.Popups.Close());
        Assert.False(h.Background.ActiveSelf);
    }

    [Fact]
    public void Close_skips_a_stacked_popup_that_was_destroyed()
    {
        var a = Open<PopupA>();
        var b = Open<PopupB>();
        Open<PopupC>();
        // Destroys PopupB while it lies stacked between PopupA and PopupC. Closing PopupC must
        // pass over that dead entry and restore PopupA, and the empty stack shows that the entry
        // was removed too.
        h.Run(h.Popups.Deactivate<PopupB>());
        h.Game.Step();

        h.Run(h.Popups.Close());
        Assert.True(b.IsDestroyed);
        Assert.Equal(ViewState.Opened, a.State);
        Assert.True(a.Node.ActiveSelf);
        Assert.False(h.Lock.ActiveSelf);
        Assert.Empty(h.Popups.StackedPopups);
    }

    [Fact]
    public void A_close_whose_hook_fails_releases_the_lock()
    {
        Open<FailingClosePopup>();
        var close = h.Popups.Close();
        // The hook's exception reaches whoever awaits the close, but the lock must still go, or
        // input would stay blocked.
        Assert.True(h.Game.StepUntil(() => close.IsCompleted, 2));
        Assert.IsType<InvalidOperationException>(close.Exception!.InnerException);
        Assert.False(h.Lock.ActiveSelf);
    }
}

/// <summary>A popup type no controller has a template for.</summary>
public sealed class UnregisteredPopup : BasePopup;
