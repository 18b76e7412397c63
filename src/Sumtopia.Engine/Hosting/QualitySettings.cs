using System.Runtime.CompilerServices;

namespace Sumtopia.Engine;

/// <summary>
/// The drawing quality of one host, 0 (lowest) to 3 (highest), chosen once at launch: it decides anti-aliasing and
/// how many particles the particle systems make.
/// </summary>
public sealed class QualitySettings
{
    public const int HighestLevel = 3;

    private static readonly ConditionalWeakTable<GameHost, QualitySettings> ByHost = new();

    public int Level { get; private set; } = HighestLevel;

    /// <summary>Edge smoothing costs most on a weak machine, so only the highest level has it.</summary>
    public bool AntiAliasing => Level >= HighestLevel;

    /// <summary>Share of the particles a system is set up for: a quarter at level 0 up to all of them at level 3.</summary>
    public float ParticleScale => (Level + 1) / (float)(HighestLevel + 1);

    /// <summary>The settings of the given host.</summary>
    public static QualitySettings Of(GameHost host) => ByHost.GetValue(host, _ => new QualitySettings());

    /// <summary>The running host's settings; outside a host, a fresh set at the highest level.</summary>
    public static QualitySettings Current => GameHost.Current is { } host ? Of(host) : new QualitySettings();

    public void SetQualityLevel(int index) => Level = Math.Clamp(index, 0, HighestLevel);

    /// <summary>A particle count at this level; a count that was not zero keeps at least one particle.</summary>
    public int ScaleParticles(int count) => count <= 0 ? count : Math.Max(1, (int)MathF.Round(count * ParticleScale));
}
