/*
 * Checks how the layer controller opens, closes and destroys layers, using a headless game held by
 * ViewHarness. A typical test starts an open or close, lets h.Run finish the task, then reads the
 * layer's own Trace, the static ViewHarness.Sink where stream and callback lines interleave, or
 * the harness's Warnings and Errors. A destroyed layer's node leaves the tree only when the frame
 * ends, so tests that count children or reopen a type step the game first. Unless IsExclusive is
 * false, an open also closes the layers below the top one.
 */
using R3;
using Sumtopia.Core.Ui;
using Sumtopia.Tests.Support;

namespace Sumtopia.Tests.Core.Ui;

[Collection(HeadlessHostCollection.Name)]
public sealed class LayerControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one works with its own harness.
    /// </summary>
    private readonly ViewHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Waits until the open has finished and logs its callback lines under the type's name. It only
    /// suits opens expected to succeed, since a refused open returns null and the result is
    /// declared non-null here.
    /// </summary>
    private T Open<T>(LayerControllerOptions? options = null) where T : BaseView =>
        h.Run(options == null ? h.Layers.Open<T>(ViewHarness.Callback(typeof(T).Name)) : h.Layers.Open<T>(options, ViewHarness.Callback(typeof(T).Name)))!;

    [Fact]
    public void Open_runs_the_states_with_each_on_the_stream_before_the_callback()
    {
        var shownAt = new List<(ViewState, bool)>();
        // The callback looks the layer up through GetView because the variable below is not
        // assigned until the open has finished. The node is still inactive in Active and Opening,
        // and is shown from Opened on.
        var task = h.Layers.Open<LayerA>(s => shownAt.Add((s, h.Layers.GetView<LayerA>()!.Node.ActiveSelf)));
        var layer = h.Run(task)!;

        Assert.Equal([(ViewState.Active, false), (ViewState.Opening, false), (ViewState.Opened, true), (ViewState.Ready, true)], shownAt);
        Assert.Equal(["Active", "Opening", "Opened", "Ready"], layer.Trace);
        Assert.Equal(ViewState.Ready, layer.State);
        Assert.True(h.Layers.IsOpened<LayerA>());
        Assert.True(h.Layers.IsOpened<BaseLayer>());
        Assert.False(h.Layers.IsOpened<LayerB>());

        h.Layers.GetView<LayerA>()!.SetCallback(ViewHarness.Callback("A"));
        layer.SetState(ViewState.Closing);
        Assert.Equal(["LayerA stream Closing", "A callback Closing"], ViewHarness.Sink.TakeLast(2));
    }

    [Fact]
    public void Opening_a_layer_closes_and_destroys_the_lower_ones_highest_first()
    {
        var a = Open<LayerA>();
        var b = Open<LayerB>(new LayerControllerOptions { IsExclusive = false });
        Assert.Equal(2, h.Layers.Node.Children.Count);
        ViewHarness.Sink.Clear();

        var c = Open<LayerC>();

        // The lower layers go between LayerC's Opened and Ready, so the new layer is already
        // visible while they leave. LayerB runs through all its closing states before LayerA
        // starts.
        Assert.Equal(
        [
            "LayerC stream Active", "LayerC callback Active", "LayerC stream Opening", "LayerC callback Opening",
            "LayerC stream Opened", "LayerC callback Opened",
            "LayerB stream Closing", "LayerB callback Closing", "LayerB stream Closed", "LayerB callback Closed",
            "LayerB stream Inactive", "LayerB callback Inactive",
            "LayerA stream Closing", "LayerA callback Closing", "LayerA stream Closed", "LayerA callback Closed",
            "LayerA stream Inactive", "LayerA callback Inactive",
            "LayerC stream Ready", "LayerC callback Ready",
        ], ViewHarness.Sink);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.False(a.Node.ActiveSelf);
        // Destroyed nodes stay among the children until the frame ends.
        h.Game.Step();
        Assert.Equal([c.Node], h.Layers.Node.Children);
        Assert.Equal(["Active", "Opening", "Opened", "Ready", "Closing", "Closed", "Inactive"], a.Trace);

        // The stream completed: a late subscriber gets only the completion.
        var late = new List<ViewState>();
        var completed = false;
        a.StageChangeObserable.Subscribe(late.Add, _ => completed = true);
        Assert.Empty(late);
        Assert.True(completed);
    }

    [Fact]
    public void Close_destroys_only_the_top_layer()
    {
        var a = Open<LayerA>();
        var b = Open<LayerB>(new LayerControllerOptions { IsExclusive = false });
        h.Run(h.Layers.Close());

        Assert.Equal(["Active", "Opening", "Opened", "Ready", "Closing", "Closed", "Inactive"], b.Trace);
        Assert.True(b.IsDestroyed);
        Assert.False(a.IsDestroyed);
        Assert.Equal(ViewState.Ready, a.State);

        h.Game.Step();
        h.Run(h.Layers.Close());
        h.Run(h.Layers.Close()); // nothing left: nothing happens
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void Reopening_an_open_type_fails_but_still_closes_the_lower_layers()
    {
        var a = Open<LayerA>();
        var b = Open<LayerB>(new LayerControllerOptions { IsExclusive = false });

        // Default options are exclusive, so even the refused open clears what lies under the top
        // layer: LayerA goes, while LayerB, being on top, stays Ready.
        Assert.Null(h.Run(h.Layers.Open<LayerB>()));
        Assert.Contains("View is still active: LayerB", h.Warnings);
        Assert.True(a.IsDestroyed);
        Assert.False(b.IsDestroyed);
        Assert.Equal(ViewState.Ready, b.State);
    }

    [Fact]
    public void Reopening_in_the_frame_of_the_close_fails_and_succeeds_on_the_next_frame()
    {
        Open<LayerA>();
        var close = h.Layers.Close();
        Assert.True(close.IsCompleted);
        // The close is complete, yet LayerA's node is present until the frame ends, so the
        // controller still counts the type as active.
        var again = h.Layers.Open<LayerA>();

        Assert.True(again.IsCompleted);
        Assert.Null(h.Run(again));
        Assert.Contains("View is still active: LayerA", h.Warnings);

        h.Game.Step();
        var reopened = h.Run(h.Layers.Open<LayerA>());
        Assert.NotNull(reopened);
        Assert.Equal(ViewState.Ready, reopened.State);
    }

    [Fact]
    public void A_type_without_template_is_reported_and_still_closes_the_lower_layers()
    {
        var a = Open<LayerA>();
        var b = Open<LayerB>(new LayerControllerOptions { IsExclusive = false });
        Assert.Null(h.Run(h.Layers.Open<MissingLayer>()));
        Assert.Contains("View not found: MissingLayer", h.Errors);
        Assert.True(a.IsDestroyed);
        Assert.False(b.IsDestroyed);

        Assert.Null(h.Run(h.Layers.Open<MissingLayer>(new LayerControllerOptions { IsExclusive = false })));
        Assert.False(b.IsDestroyed);
    }

    [Fact]
    public void Typed_input_becomes_the_base_input()
    {
        var input = new EndGameLayerInput { Range = 20 };
        var a = h.Run(h.Layers.Open<LayerA, EndGameLayerInput>(input))!;
        Assert.Same(input, a.BaseInput);
        var b = h.Run(h.Layers.Open<LayerB, EndGameLayerInput>(input, new LayerControllerOptions { IsExclusive = false }))!;
        Assert.Same(input, b.BaseInput);
        // The second open was not exclusive, so the first layer survives and both hold the same
        // input object.
        Assert.False(a.IsDestroyed);
    }

    [Fact]
    public void Forced_deactivation_skips_the_closing_states()
    {
        var a = Open<LayerA>();
        // Deactivate goes straight from Ready to Inactive, leaving out Closing and Closed. A later
        // call finds no view and only warns.
        h.Run(h.Layers.Deactivate<LayerA>());
        Assert.Equal(["Active", "Opening", "Opened", "Ready", "Inactive"], a.Trace);
        Assert.True(a.IsDestroyed);

        h.Game.Step();
        h.Run(h.Layers.Deactivate<LayerA>());
        Assert.Contains("View not found: LayerA", h.Warnings);
    }

    [Fact]
    public void A_view_made_outside_the_controllers_fails_at_its_first_state_change()
    {
        var node = new Sumtopia.Engine.Node("Stray");
        // Adding the component directly skips the controller's set-up, which a state change relies
        // on.
        var stray = node.AddComponent<LayerA>();
        Assert.Throws<InvalidOperationException>(() => stray.SetState(ViewState.Active));
    }

    private sealed class MissingLayer : BaseLayer;
}
