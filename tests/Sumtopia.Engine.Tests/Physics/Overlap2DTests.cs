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
}
