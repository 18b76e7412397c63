/*
 * Holds one 32-bit mask per layer, where bit b of mask a tells whether the two collide.
 * IgnoreLayerCollision writes both directions, so the order of layers does not matter.
 */
namespace Sumtopia.Engine.Physics;

/// <summary>Which of the 32 layers meet; all pairs do until told otherwise.</summary>
public sealed class CollisionMatrix2D
{
    public const int LayerCount = 32;

    private readonly uint[] masks = new uint[LayerCount];

    public CollisionMatrix2D() => Array.Fill(masks, uint.MaxValue);

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        Check(layerA);
        Check(layerB);
        if (ignore)
        {
            masks[layerA] &= ~(1u << layerB);
            masks[layerB] &= ~(1u << layerA);
        }
        else
        {
            masks[layerA] |= 1u << layerB;
            masks[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !Collides(layerA, layerB);

    /// <summary>
    /// Layers wrap here instead of throwing: 33 reads as 1.
    /// </summary>
    public bool Collides(int layerA, int layerB) => (masks[layerA & 31] & (1u << (layerB & 31))) != 0;

    private static void Check(int layer)
    {
        // The cast turns negatives into huge values, so one comparison rejects both ends.
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31");
    }
}
