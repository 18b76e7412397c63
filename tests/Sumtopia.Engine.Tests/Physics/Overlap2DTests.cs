using System.Numerics;
using Sumtopia.Engine.Physics;

namespace Sumtopia.Engine.Tests.Physics;

public sealed class Overlap2DTests
{
    [Theory]
    // box (1x1 at origin) against a box of size 1 at x
    [InlineData("box", 0.99f, 0f, true)]
    [InlineData("box", 1f, 0f, false)] // touching edges
    [InlineData("box", 0.7f, 0.7f, true)]
    // box against a circle of radius 0.5 at (x, y): corner distance matters
    [InlineData("circle", 0.99f, 0f, true)]
    [InlineData("circle", 0.9f, 0.9f, false)] // outside the corner though inside the bounds
    [InlineData("circle", 0.8f, 0.5f, true)]
    [InlineData("circle", 0f, 0f, true)] // centre inside
    public void Box_against_shapes(string other, float x, float y, bool overlaps)
    {
        var box = PhysicsShape2D.Box(Vector2.One);
        var shape = other == "box" ? PhysicsShape2D.Box(Vector2.One) : PhysicsShape2D.Circle(0.5f);
        shape.Position = new Vector2(x, y);

        Assert.Equal(overlaps, Overlap2D.Test(box, shape));
        Assert.Equal(overlaps, Overlap2D.Test(shape, box));
    }

    [Theory]
    [InlineData(0.9f, 0f, 0.1f, 0f)]
    [InlineData(0f, -0.6f, 0f, -0.4f)]
    public void Separation_moves_the_first_shape_just_clear(float x, float y, float sx, float sy)
    {
        var a = PhysicsShape2D.Circle(0.5f);
        a.Position = new Vector2(x, y);
        var b = PhysicsShape2D.Circle(0.5f);
        Assert.True(Overlap2D.TryGetSeparation(a, b, out var sep));
        Assert.Equal(sx, sep.X, 4);
        Assert.Equal(sy, sep.Y, 4);
    }

    [Theory]
    // a mover of size 0.2 ends at (x, y) after moving by (mx, my); it may have passed a thin 0.1 x 1 wall at the origin
    [InlineData("circle", "box", 1f, 0f, 2f, 0f, true)]      // straight through
    [InlineData("box", "circle", 1f, 0f, 2f, 0f, true)]
    [InlineData("circle", "circle", 1f, 0f, 2f, 0f, true)]
    [InlineData("box", "box", 1f, 0f, 0.5f, 0f, false)]    // stopped short
    [InlineData("circle", "box", 1f, 1.6f, 2f, 0f, false)]  // passed above the end of the wall
    [InlineData("circle", "box", 0.63f, 0.08f, 1f, -1f, false)] // grazed past the corner: only the grown box would say yes
    [InlineData("box", "box", 0.63f, 0.08f, 1f, -1f, true)]     // a box there clips the corner
    public void Sweep_finds_what_a_step_passed_through(string mover, string wall, float x, float y, float mx, float my, bool hit)
    {
        var a = mover == "box" ? PhysicsShape2D.Box(new Vector2(0.2f)) : PhysicsShape2D.Circle(0.1f);
        a.Position = new Vector2(x, y);
        var b = wall == "box" ? PhysicsShape2D.Box(new Vector2(0.1f, 1f)) : PhysicsShape2D.Circle(0.05f);

        Assert.Equal(hit, Overlap2D.Swept(a, new Vector2(mx, my), b));
        // Seen from the wall, the mover's motion is reversed.
        var wallMoving = Overlap2D.Swept(b, new Vector2(-mx, -my), a);
        Assert.Equal(hit, wallMoving);
    }
}
