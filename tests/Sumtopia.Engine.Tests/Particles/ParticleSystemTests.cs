/*
 * Checks when an emitter starts, how many particles it makes and where they are drawn, by stepping
 * a headless game at 0.05 s a frame and reading the results. xUnit builds a fresh instance for
 * each test case, so the constructor empties the scene of a new game and `Dispose` ends that game.
 * Settings are assigned after the component is added but before the first step.
 */
using System.Numerics;
using Sumtopia.Engine.Particles;
using Sumtopia.Engine.Testing;

namespace Sumtopia.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessGame game = new(frameDelta: 0.05f);

    public ParticleSystemTests() => game.EmptyScene();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Emitter_given_its_settings_after_creation_still_plays_on_awake_on_game_time()
    {
        var node = new Node("fx");
        var ps = node.AddComponent<ParticleSystem>();
        ps.Settings = new ParticleSettings { RateOverTime = 20f, StartLifetime = (10f, 10f), Looping = false, Duration = 1f };
        Assert.True(ps.IsPlaying);

        // The time scale is static, so the `finally` restores it even if a step throws; otherwise
        // later tests would run at half speed.
        Time.TimeScale = 0.5f;
        try
        {
            game.Step(20); // 1 s of frames, 0.5 s of game time
        }
        finally
        {
            Time.TimeScale = 1f;
        }
        Assert.Equal(10, ps.ParticleCount);
        // A full second passes, but the 1 s duration has only half a second left: 10 + 0.5 × 20 =
        // 20.
        game.Step(20);
        Assert.Equal(20, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying); // its particles still live
    }

    [Theory]
    [InlineData(3, 60, 8)]
    [InlineData(2, 45, 6)]
    [InlineData(1, 30, 4)]
    [InlineData(0, 15, 2)]
    public void The_quality_level_scales_rate_bursts_emits_and_the_limit(int level, int afterOneSecond, int capped)
    {
        // The expected counts follow factors of 1, 0.75, 0.5 and 0.25 from level 3 down, e.g. (40
        // + 20) × 0.75 = 45 at level 2.
        QualitySettings.Of(game.Host).SetQualityLevel(level);
        var stream = new Node("stream").AddComponent<ParticleSystem>();
        stream.Settings = new ParticleSettings
        {
            PlayOnAwake = false, Looping = false, Duration = 1f, RateOverTime = 20f, Bursts = [new ParticleBurst(0f, 40)], StartLifetime = (10f, 10f),
        };
        var full = new Node("full").AddComponent<ParticleSystem>();
        full.Settings = new ParticleSettings { PlayOnAwake = false, MaxParticles = 8, StartLifetime = (10f, 10f) };

        stream.Play();
        game.Step(20);
        // Even a quarter of 100 exceeds the cap, so the count shows the scaled limit: 8 × 0.25 = 2
        // at level 0.
        full.Emit(100);

        Assert.Equal(afterOneSecond, stream.ParticleCount); // 40 from the burst and 20 a second, scaled alike
        Assert.Equal(capped, full.ParticleCount);
    }

    [Fact]
    public void Emitter_that_does_not_play_on_awake_waits_for_play()
    {
        var ps = new Node("fx").AddComponent<ParticleSystem>();
        ps.Settings = new ParticleSettings { PlayOnAwake = false, RateOverTime = 20f };
        game.Step(10);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.Play();
        game.Step(10);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Local_particles_are_drawn_where_the_emitter_now_is()
    {
        var node = new Node("fx");
        var ps = node.AddComponent<ParticleSystem>();
        // Zero speed keeps the particle at its local origin, so the matrix alone must supply the
        // 4, with no step in between.
        ps.Settings = new ParticleSettings { PlayOnAwake = false, StartSpeed = (0f, 0f), StartLifetime = (5f, 5f) };
        ps.Emit(1);
        node.Transform.Position = new Vector3(4, 0, 0);
        Assert.Equal(new Vector3(4, 0, 0), Vector3.Transform(ps.Simulation.Particles[0].Position, ps.ParticleToWorld));
    }
}
