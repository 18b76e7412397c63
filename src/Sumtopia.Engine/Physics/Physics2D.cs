using System.Numerics;

namespace Sumtopia.Engine.Physics;

/// <summary>Settings of the running host's 2D physics.</summary>
public static class Physics2D
{
    public static Vector2 Gravity
    {
        get => Physics2DSystem.Of(null).World.Gravity;
        set => Physics2DSystem.Of(null).World.Gravity = value;
    }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        Physics2DSystem.Of(null).World.Matrix.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        Physics2DSystem.Of(null).World.Matrix.GetIgnoreLayerCollision(layerA, layerB);
}
