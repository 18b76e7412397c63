/*
 * Drives the popup controller of a ViewHarness through opening, stacking, closing and failing,
 * with game time advanced by hand. Opens and closes return tasks: h.Run brings one to its end,
 * while Step and StepSeconds move the frames so a test can look in between. The tests then compare
 * the view's State and Trace with the shared Background, the input Lock, the IsShowing flag and
 * the list of stacked popups. Each test case gets its own harness and disposes it.
 */
using System.Numerics;
using Sumtopia.Core;

namespace Sumtopia.Tests.CoreFramework;

[Collection(StaticStateCollection.Name)]
public sealed class PopupControllerTests : IDisposable
{
    private readonly ViewHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Opens a popup and runs until it is finished, with a callback that records under the type's
    /// name. A refused open yields null, which the ! hides, so tests that expect a refusal call
    /// h.Popups.Open themselves.
    /// </summary>
    private T Open<T>(PopupControllerOptions? options = null, BaseViewInput? input = null) where T : BaseView =>
        h.Run(h.Popups.Open<T>(input, options, ViewHarness.Callback(typeof(T).Name)))!;

    [Fact]
    public void PopupGrowsInOverHalfASecondBehindTheLockAndBackground()
    {
        // The call runs up to the start of the animation before it returns, so the checks below
        // hold without a single frame step.
        var task = h.Popups.Open<PopupA>();
        Assert.True(h.Background.ActiveSelf);
        Assert.True(h.Lock.ActiveSelf);
        Assert.True(h.Popups.IsShowing);
        var popup = h.Popups.GetView<PopupA>()!;
        Assert.Equal(ViewState.Opening, popup.State);
        Assert.True(popup.Node.ActiveSelf);
        Assert.Equal(Vector3.Zero, popup.Transform.LocalScale);

        // The two steps bracket the half second: at 0.45 s the open is still running, at 0.55 s it
        // is done.
        h.Game.StepSeconds(0.45f);
        Assert.False(task.IsCompleted);
        Assert.True(h.Lock.ActiveSelf);

        h.Game.StepSeconds(0.1f);
        Assert.Same(popup, h.Run(task));
        Assert.Equal(ViewState.Ready, popup.State);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
        Assert.False(h.Lock.ActiveSelf);
        // IsShowing covers only an open in progress, so it is false here although the popup is on
        // screen.
        Assert.False(h.Popups.IsShowing);
        Assert.True(h.Background.ActiveSelf);
        Assert.Same(h.Popups, popup.Controller);
    }

    [Fact]
    public void ASecondPopupStacksTheFirstAndCloseRestoresIt()
    {
        var a = Open<PopupA>();
        var b = Open<PopupB>();

        // A stacked popup goes through Closing and Closed but not Inactive. It is kept, hidden and
        // scaled to zero, so that it can return.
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
        // Coming back repeats Opening and Opened but neither Active nor Ready. A restored popup
        // therefore rests in Opened, and IsOpened is false for it.
        Assert.Equal(["Active", "Opening", "Opened", "Ready", "Closing", "Closed", "Opening", "Opened"], a.Trace);
        Assert.Equal(ViewState.Opened, a.State);
        Assert.False(h.Popups.IsOpened<PopupA>());
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.True(a.Node.ActiveSelf);
        Assert.True(h.Background.ActiveSelf);
        Assert.False(h.Lock.ActiveSelf);
        Assert.Empty(h.Popups.StackedPopups);

        h.Run(h.Popups.Close());
        Assert.Equal(["Active", "Opening", "Opened", "Ready", "Closing", "Closed", "Opening", "Opened", "Closing", "Closed", "Inactive"], a.Trace);
        Assert.False(h.Background.ActiveSelf);
        Assert.False(h.Lock.ActiveSelf);
    }

    [Fact]
    public void ForcedOpenDestroysThePreviousPopup()
    {
        var a = Open<PopupA>();
        var b = Open<PopupB>(new PopupControllerOptions { ForceClosePreviousPopup = true });

        // The final Inactive marks a popup that is destroyed. A stacked one stops at Closed.
        Assert.Equal(["Active", "Opening", "Opened", "Ready", "Closing", "Closed", "Inactive"], a.Trace);
        Assert.True(a.IsDestroyed);
        Assert.Empty(h.Popups.StackedPopups);

        h.Run(h.Popups.Close());
        Assert.True(b.IsDestroyed);
        Assert.False(h.Background.ActiveSelf);
        Assert.False(h.Lock.ActiveSelf);
    }

    [Fact]
    public void CloseWithNothingOpenHidesBackgroundAndLock()
    {
        // Both are switched on by hand, so that the close has something to hide.
        h.Background.SetActive(true);
        h.Lock.SetActive(true);
        h.Run(h.Popups.Close());
        Assert.False(h.Background.ActiveSelf);
        Assert.False(h.Lock.ActiveSelf);
    }

    [Fact]
    public void OpeningAStackedTypeFailsAndReleasesTheBusyFlagAndLock()
    {
        var a = Open<PopupA>();
        Open<PopupB>();

        Assert.Null(h.Run(h.Popups.Open<PopupA>()));
        Assert.Contains("View is still active: PopupA", h.Warnings);
        Assert.False(h.Popups.IsShowing);
        Assert.False(h.Lock.ActiveSelf);
        // The open had already stacked the popup on top; it comes back, the older one stays stacked.
        Assert.Equal([a], h.Popups.StackedPopups);
        Assert.False(a.IsDestroyed);

        // A further open that succeeds proves the controller is not stuck as busy after the
        // refusal.
        var c = Open<PopupC>();
        Assert.Equal(ViewState.Ready, c.State);
    }

    [Fact]
    public void ReopeningAClosedPopupInTheSameFrameFails()
    {
        Open<PopupC>();
        var close = h.Popups.Close();
        // PopupC has no animation, so its close is complete when the call returns and no frame has
        // passed yet.
        Assert.True(close.IsCompleted);
        Assert.NotNull(h.Popups.GetView<PopupC>()); // destroyed, gone at the end of the frame

        Assert.Null(h.Run(h.Popups.Open<PopupC>()));
        Assert.Contains("View is still active: PopupC", h.Warnings);
        Assert.False(h.Popups.IsShowing);

        // The step ends the frame and removes the destroyed view, after which the same type can be
        // opened again.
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

        // One Closing, Closed and Inactive only: the second close did not run the hooks again.
        Assert.Equal(["Active", "Opening", "Opened", "Ready", "Closing", "Closed", "Inactive"], c.Trace);
        Assert.False(h.Background.ActiveSelf);
        Assert.False(h.Lock.ActiveSelf);
    }

    [Fact]
    public void AViewThatIsNotAPopupIsReportedAndReleased()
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
    public void AFailingHookReachesTheCallerAndReleasesTheBusyFlag()
    {
        var task = h.Popups.Open<FailingPopup>();
        // Steps until the task ends and does not await it, so that the fault can be read from the
        // task. Its Exception is an aggregate, with the hook's own exception inside.
        Assert.True(h.Game.StepUntil(() => task.IsCompleted, 2));
        Assert.IsType<InvalidOperationException>(task.Exception!.InnerException);
        Assert.False(h.Popups.IsShowing);
        Assert.False(h.Lock.ActiveSelf);
    }

    // The broken popup would otherwise sit hidden under the dim background and block its type for the rest of the run.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void APopupWhoseHookFailsIsDroppedAndWhatWasUnderItComesBack(bool popupBelow, bool forced)
    {
        var below = popupBelow ? Open<PopupC>() : null;
        var task = h.Popups.Open<FailingPopup>(new PopupControllerOptions { ForceClosePreviousPopup = forced });
        Assert.True(h.Game.StepUntil(() => task.IsCompleted, 2));
        Assert.IsType<InvalidOperationException>(task.Exception!.InnerException);
        // Ends the frame, so that the dropped popup is really gone before it is looked up by type.
        h.Game.Step();

        Assert.Null(h.Popups.GetView<FailingPopup>());
        Assert.False(h.Lock.ActiveSelf);
        Assert.Empty(h.Popups.StackedPopups);
        // The background stays only if a popup came back to sit on it. That popup was stacked, so
        // it ends in Opened and not in Ready.
        var restored = below != null && !forced;
        Assert.Equal(restored, h.Background.ActiveSelf);
        if (restored) Assert.Equal(ViewState.Opened, below!.State);
    }

    [Fact]
    public void APopupOnTopWhoseClosingFailsIsNotTakenForTheFailedOne()
    {
        var top = Open<FailingClosePopup>();
        // The second open first has to close the one on top, and that hook throws. Both share a
        // type, so a cleanup that looked the failed popup up by type would destroy the healthy
        // one.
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
    public void OpensRequestedTogetherRunOneAfterTheOther()
    {
        var first = h.Popups.Open<PopupA>();
        var second = h.Popups.Open<PopupB>();
        // The second request waits its turn: its view does not even exist while the first is still
        // opening.
        Assert.Null(h.Popups.GetView<PopupB>());

        var a = h.Run(first)!;
        var b = h.Run(second)!;
        Assert.Equal(ViewState.Ready, b.State);
        Assert.Equal([a], h.Popups.StackedPopups);
        Assert.Equal(["Active", "Opening", "Opened", "Ready", "Closing", "Closed"], a.Trace);
    }

    [Fact]
    public void AnimationFreePopupsOpenWithinTheFrame()
    {
        var task = h.Popups.Open<PopupC>();
        Assert.True(task.IsCompleted);
        // PopupC also closes without animation, so PopupA exists in this same frame and only its
        // own animation is left to run.
        var second = h.Popups.Open<PopupA>(new PopupControllerOptions { ForceClosePreviousPopup = true });
        Assert.NotNull(h.Popups.GetView<PopupA>());
        h.Run(second);
    }

    [Fact]
    public void SelfCloseClosesTheTopPopupOfTheController()
    {
        var a = Open<PopupA>();
        a.OnSelfClose();
        // There is no task to wait for here, so the test steps 0.6 s, past the half-second closing
        // animation.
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
    public void SelfCloseBeforeTheFirstOpenFinishedDoesNothing()
    {
        var task = h.Popups.Open<PopupA>();
        var a = h.Popups.GetView<PopupA>()!;
        // The popup is still opening, so the request is dropped and not kept for later: the open
        // runs on to Ready.
        a.OnSelfClose();
        h.Run(task);
        Assert.Equal(ViewState.Ready, a.State);
    }

    [Fact]
    public void HideCloseButtonOption()
    {
        var shown = Open<ClosablePopup>();
        Assert.True(shown._closeBt!.Node.ActiveSelf);
        // Exactly one listener, so one click asks for one close.
        Assert.Equal(1, shown._closeBt.OnClick.ListenerCount);
        h.Run(h.Popups.Close());
        // Without this step the first ClosablePopup would still count as active, and opening the
        // type again would be refused.
        h.Game.Step();

        var hidden = Open<ClosablePopup>(new PopupControllerOptions { HideCloseButton = true });
        Assert.False(hidden._closeBt!.Node.ActiveSelf);
    }

    [Fact]
    public void InputAndCallbackReachThePopup()
    {
        var input = new EndGameLayerInput();
        var a = Open<PopupA>(input: input);
        Assert.Same(input, a.BaseInput);
        // For each state the stream reports before the callback, and both have reported before the
        // next state begins.
        Assert.Equal(
            ["PopupA stream Active", "PopupA callback Active", "PopupA stream Opening", "PopupA callback Opening",
             "PopupA stream Opened", "PopupA callback Opened", "PopupA stream Ready", "PopupA callback Ready"],
            ViewHarness.Sink);
    }

    /// <summary>
    /// The ways an open can be refused. Only the first leaves no popup behind; in the other two a
    /// PopupC was on top before.
    /// </summary>
    public enum FailedOpen { SameTypeClosedThisFrame, TypeOnTopWithDefaultOptions, TypeWithoutTemplate }

    // A failed open must leave the player a popup to close or no dim cover at all, never an empty cover.
    [Theory]
    [InlineData(FailedOpen.SameTypeClosedThisFrame)]
    [InlineData(FailedOpen.TypeOnTopWithDefaultOptions)]
    [InlineData(FailedOpen.TypeWithoutTemplate)]
    public void AFailedOpenNeverLeavesTheBackgroundOverNothing(FailedOpen failure)
    {
        PopupC? onTop = null;
        BaseView? opened;
        switch (failure)
        {
            case FailedOpen.SameTypeClosedThisFrame:
                Open<PopupC>();
                // Not waited for: PopupC closes within the call, and the open below must come in
                // the same frame to be refused.
                h.Popups.Close();
                opened = h.Run(h.Popups.Open<PopupC>(new PopupControllerOptions { ForceClosePreviousPopup = true }));
                break;
            case FailedOpen.TypeOnTopWithDefaultOptions:
                onTop = Open<PopupC>();
                // With default options the PopupC on top is stacked first, then found still active
                // under its type, so the open is refused and it has to be brought back.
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
        // Nothing is left to close, so a visible background would be a cover the player cannot
        // remove.
        if (onTop == null)
        {
            Assert.False(h.Background.ActiveSelf);
            return;
        }
        Assert.True(h.Background.ActiveSelf);
        Assert.True(onTop.Node.ActiveSelf);
        // Opened and not Ready shows that the popup was stacked and then restored.
        Assert.Equal(ViewState.Opened, onTop.State);
        Assert.Empty(h.Popups.StackedPopups);
        // The restored popup must still close normally and take the background with it.
        h.Run(h.Popups.Close());
        Assert.False(h.Background.ActiveSelf);
    }

    [Fact]
    public void CloseSkipsAStackedPopupThatWasDestroyed()
    {
        var a = Open<PopupA>();
        var b = Open<PopupB>();
        Open<PopupC>();
        // PopupB lies in the middle of the stack, above PopupA and below PopupC. The step after it
        // completes the destruction, so the close has to pass over a dead entry to reach PopupA.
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
    public void ACloseWhoseHookFailsReleasesTheLock()
    {
        // This popup opens normally; only its closing hook throws.
        Open<FailingClosePopup>();
        var close = h.Popups.Close();
        Assert.True(h.Game.StepUntil(() => close.IsCompleted, 2));
        Assert.IsType<InvalidOperationException>(close.Exception!.InnerException);
        // A lock left on after the failure would keep blocking the player's input.
        Assert.False(h.Lock.ActiveSelf);
    }
}

/// <summary>A popup type no controller has a template for.</summary>
public sealed class UnregisteredPopup : BasePopup;
