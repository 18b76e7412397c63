using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Particles;

/// <summary>One live particle; its position is in the emitter's space or the world's (see <see cref="ParticleSpace"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    public float Rotation;

    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
