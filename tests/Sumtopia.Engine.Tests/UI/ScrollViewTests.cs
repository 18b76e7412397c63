/*
 * Checks how a ScrollView moves its content under drag, flick, wheel and direct positioning, in
 * clamped and elastic modes. List builds the scene the tests share: a 500-high viewport over
 * 2000-high content hung from its top edge, which leaves 1500 units to scroll. AnchoredPosition.Y
 * therefore runs from 0 at the top to 1500 at the end, while VerticalNormalizedPosition runs the
 * other way, from 1 to 0. Tests feed pointer or wheel input through ui.Game, step frames, then
 * read the content's position; the caller disposes the returned scene.
 */
using System.Numerics;
using Sumtopia.Engine.Testing;
using Sumtopia.Engine.Tests.Support;
using Sumtopia.Engine.UI;

namespace Sumtopia.Engine.Tests.UI;

public class ScrollViewTests
{
    private static (UiScene Ui, ScrollView View, RectTransform Content) List(ScrollMovement movement)
    {
        var ui = new UiScene(1920, 1080);
        var viewport = UiScene.Add(ui.Canvas.Node, "List", new Vector2(400, 500));
        viewport.AddComponent<Image>();
        viewport.AddComponent<Mask>();
        var contentNode = UiScene.Add(viewport, "Content", new Vector2(400, 2000), new Vector2(0.5f, 1));
        var content = (RectTransform)contentNode.Transform;
        // Anchor and pivot both sit on the top edge, so an offset of 0 lines the content's top up
        // with the viewport's.
        content.Pivot = new Vector2(0.5f, 1);
        var view = viewport.AddComponent<ScrollView>();
        view.Content = content;
        view.MovementType = movement;
        // One frame runs before the tests touch the view, so they start from a list that has
        // already been updated once.
        ui.Game.Step();
        return (ui, view, content);
    }

    [Theory]
    [InlineData(ScrollMovement.Clamped)]
    [InlineData(ScrollMovement.Elastic)]
    public void Dragging_past_the_top_comes_back_within_bounds(ScrollMovement movement)
    {
        var (ui, view, content) = List(movement);
        using var _ = ui;
        var centre = ui.Game.ScreenPointOf(view.Node);
        // The pointer stays down, so the position read next is the one held during the drag,
        // before any spring back.
        ui.Game.Drag(centre, centre + new Vector2(0, 300), release: false); // pull down at the top
        float pulled = content.AnchoredPosition.Y;
        // Clamped content does not follow the pointer past the edge at all; elastic content does,
        // but by no more than the 300 the pointer travelled.
        if (movement == ScrollMovement.Clamped) Assert.Equal(0, pulled, 2);
        else Assert.InRange(pulled, -300f, -1f);
        ui.Game.Pointer().ReleasePointer();
        ui.Game.StepSeconds(1.5f);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 2);
    }

    [Theory]
    [InlineData(ScrollMovement.Clamped)]
    [InlineData(ScrollMovement.Elastic)]
    public void A_list_scaled_to_nothing_keeps_its_content_where_it_was_put(ScrollMovement movement)
    {
        // a popup grows in from scale 0; its list must not snap while it has no size
        var (ui, view, content) = List(movement);
        using var _ = ui;
        view.Transform.LocalScale = Vector3.Zero;
        // 700 lies inside the 0 to 1500 range, so no bounds correction is due once the scale
        // returns, and any movement comes from the time spent without size.
        content.AnchoredPosition = new Vector2(0, 700);
        ui.Game.Step(3);
        view.Transform.LocalScale = Vector3.One;
        ui.Game.StepSeconds(1f);
        Assert.Equal(700, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Flick_keeps_moving_with_inertia_and_stops_at_the_end()
    {
        var (ui, view, content) = List(ScrollMovement.Clamped);
        using var _ = ui;
        var centre = ui.Game.ScreenPointOf(view.Node);
        // Screen Y grows downwards, so dragging towards smaller Y pulls the content up and raises
        // AnchoredPosition.Y.
        ui.Game.Drag(centre, centre - new Vector2(0, 200), steps: 4);
        float released = content.AnchoredPosition.Y;
        ui.Game.Step(10);
        Assert.True(content.AnchoredPosition.Y > released + 5, "content went on moving after release");
        ui.Game.StepSeconds(10);
        // The extra 0.01 leaves room for float rounding at the 1500 limit.
        Assert.InRange(content.AnchoredPosition.Y, 0f, 1500.01f);
    }

    [Fact]
    public void Flick_into_the_end_of_a_clamped_list_stops_there_and_goes_quiet()
    {
        var (ui, view, content) = List(ScrollMovement.Clamped);
        using var _ = ui;
        // 0.2 puts the content at (1 - 0.2) * 1500 = 1200. The drag of 150 stops short of the end,
        // so inertia has to cover the rest.
        view.VerticalNormalizedPosition = 0.2f;
        var centre = ui.Game.ScreenPointOf(view.Node);
        ui.Game.Drag(centre, centre - new Vector2(0, 150), steps: 2);
        ui.Game.StepSeconds(1f);
        Assert.Equal(1500, content.AnchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, view.Velocity);

        int changes = 0;
        // Listening starts only after the list has come to rest, so the count holds just the
        // events raised by idle frames.
        view.OnValueChanged.AddListener(_ => changes++);
        ui.Game.StepSeconds(1f);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void Wheel_and_normalised_position_move_the_content_within_bounds()
    {
        var (ui, view, content) = List(ScrollMovement.Elastic);
        using var _ = ui;
        ui.Game.Scroll("List", -2);
        Assert.Equal(2 * view.ScrollSensitivity, content.AnchoredPosition.Y, 2);
        // Ten notches up after two down would overshoot the top by eight; the wheel stops at 0
        // even though this list is elastic.
        ui.Game.Scroll("List", 10);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        view.VerticalNormalizedPosition = 0;
        Assert.Equal(1500, content.AnchoredPosition.Y, 1);
        view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(750, content.AnchoredPosition.Y, 1);
    }
}
