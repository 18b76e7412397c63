using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Particles;

/// <summary>How an emitter makes and moves its particles. Ranges draw uniformly between their ends.</summary>
public sealed class ParticleSettings
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    public float StartDelay { get; set; }

    public (float Min, float Max) StartLifetime { get; set; } = (1f, 1f);

    public (float Min, float Max) StartSpeed { get; set; } = (5f, 5f);

    public (float Min, float Max) StartSize { get; set; } = (0.1f, 0.1f);

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the standard gravity (0, -9.81, 0).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public IReadOnlyList<ParticleBurst> Bursts { get; set; } = [];

    public int MaxParticles { get; set; } = 1000;

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    /// <summary>Particles leave along the emitter's +y within this cone half-angle (degrees; 180 for every way).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    public float ShapeRadius { get; set; }

    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Multiplies the start size over the particle's life (0..1).</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>Multiplies the start colour over the particle's life.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    public bool PlayOnAwake { get; set; } = true;
}
