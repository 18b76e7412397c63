using Sumtopia.Engine;
using Sumtopia.Engine.Particles;

namespace Sumtopia.Modes.Racing;

/// <summary>The finish line: the x the cars cross, and its confetti, started once when the leading car comes near.</summary>
public sealed partial class FinishLineManager : Behaviour
{
    /// <summary>The cars find the line by this tag.</summary>
    public const string Tag = "Gold";

    public ParticleSystem[] listParticles = [];

    /// <summary>The finish effects have been started (the first car came within <see cref="EffectsDistance"/>).</summary>
    public bool IsEffectStarted { get; private set; }

    public float LineX => Transform.Position.X;

    public void ShowParticle_Finished()
    {
        foreach (var particles in listParticles)
        {
            particles.Node.SetActive(true);
            particles.Play();
        }
    }

    /// <summary>Stops the emitters; what is in the air falls on.</summary>
    public void EndParicle_Finished()
    {
        foreach (var particles in listParticles)
        {
            particles.Node.SetActive(true);
            particles.Stop();
        }
    }

    /// <summary>Starts the effects the first time any car is less than <see cref="EffectsDistance"/> from the line.</summary>
    public void CheckCarsNear(IReadOnlyList<PlayerController> cars)
    {
        if (IsEffectStarted) return;
        var line = LineX;
        for (var i = 0; i < cars.Count; i++)
        {
            if (MathF.Abs(cars[i].Transform.Position.X - line) >= EffectsDistance) continue;
            IsEffectStarted = true;
            ShowParticle_Finished();
            return;
        }
    }
}
