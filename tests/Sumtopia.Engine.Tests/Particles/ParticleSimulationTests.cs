/*
 * Checks the particle simulation by itself, without a scene or a game. Settings go into a
 * ParticleSimulation, which is advanced by Update with a time step and the emitter's matrix, and
 * the asserts read the live count, positions, velocities, sizes and colours. Run builds, plays and
 * steps a simulation in one go, and Step advances an existing one; other tests call Emit to get an
 * exact number of particles without a stream. Expected values come from simple sums such as rate
 * times lifetime.
 */
using System.Numerics;
using Sumtopia.Engine.Particles;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Tests.Particles;

public sealed class ParticleSimulationTests
{
    /// <summary>
    /// The seed is fixed, so two runs with equal arguments can be compared. A null matrix stands
    /// for an emitter at the origin.
    /// </summary>
    private static ParticleSimulation Run(ParticleSettings settings, float seconds, float dt = 0.02f, Matrix4x4? at = null)
    {
        var sim = new ParticleSimulation(settings, seed: 5);
        sim.Play();
        Step(sim, seconds, dt, at ?? Matrix4x4.Identity);
        return sim;
    }

    private static void Step(ParticleSimulation sim, float seconds, float dt, Matrix4x4 at)
    {
        // Rounded because a float quotient such as 0.98 / 0.02 can land just below the whole
        // number, and a bare cast would then lose a step.
        var steps = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < steps; i++) sim.Update(dt, at);
    }

    [Theory]
    // rate, lifetime, seconds, expected live count
    [InlineData(10f, 1f, 0.5f, 5)]
    [InlineData(10f, 1f, 3f, 10)] // steady state: rate × lifetime
    [InlineData(50f, 0.5f, 2f, 25)]
    [InlineData(100f, 2f, 1f, 100)]
    public void Stream_count_follows_rate_and_lifetime(float rate, float lifetime, float seconds, int expected)
    {
        // A range with equal ends takes chance out of the lifetime. In the last row nothing has
        // died yet after 1 s of a 2 s life, so the count is rate times time: 100.
        var sim = Run(new ParticleSettings { RateOverTime = rate, StartLifetime = (lifetime, lifetime) }, seconds);
        Assert.Equal(expected, sim.ParticleCount);
    }

    [Theory]
    // space, emitter turn about z (degrees), emitter scale: gravity pulls down the world whatever the emitter's placement
    [InlineData(ParticleSpace.Local, 0f, 1f)]
    [InlineData(ParticleSpace.Local, 180f, 1f)] // an emitter turned to shoot down
    [InlineData(ParticleSpace.Local, 90f, 2f)]
    [InlineData(ParticleSpace.World, 180f, 1f)]
    public void Gravity_pulls_down_the_world_in_either_space(ParticleSpace space, float turn, float scale)
    {
        // The translation comes last, so the emitter sits at (3, 1, 0) whatever its turn and
        // scale.
        var emitter = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationZ(turn * MathF.PI / 180f) * Matrix4x4.CreateTranslation(3f, 1f, 0f);
        var settings = new ParticleSettings
        {
            RateOverTime = 0f, StartSpeed = (0f, 0f), StartLifetime = (5f, 5f), GravityModifier = 1f, SimulationSpace = space,
        };
        var sim = new ParticleSimulation(settings);
        sim.Emit(1, emitter);
        // Play was not called: emitted particles move on Update all the same.
        for (var i = 0; i < 50; i++) sim.Update(0.02f, emitter);

        var p = sim.Particles[0].Position;
        // Local positions are relative to the emitter, so they are brought into the world before
        // the fall is measured.
        var world = space == ParticleSpace.Local ? Vector3.Transform(p, emitter) : p;
        // Half of g × t² with t = 1 s, stepped at 50 Hz (the stepping lands a little lower than the closed form).
        Assert.Equal(3f, world.X, 3);
        Assert.InRange(world.Y, 1f - 5.2f, 1f - 4.8f);
    }

    [Fact]
    public void Raising_the_limit_of_an_emitter_that_started_at_zero_lets_it_emit()
    {
        var settings = new ParticleSettings { MaxParticles = 0, RateOverTime = 100f };
        var sim = new ParticleSimulation(settings);
        sim.Play();
        sim.Update(0.1f, Matrix4x4.Identity);
        Assert.Equal(0, sim.ParticleCount);

        // The simulation reads the limit from the shared settings object on each update. At rate
        // 100, a step of 0.1 s asks for 10 particles, and the new limit lets 5 through.
        settings.MaxParticles = 5;
        sim.Update(0.1f, Matrix4x4.Identity);
        Assert.Equal(5, sim.ParticleCount);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.02f)]
    [InlineData(0.1f)]
    public void Stream_count_does_not_depend_on_the_frame_rate(float dt)
    {
        var sim = Run(new ParticleSettings { RateOverTime = 30f, StartLifetime = (1f, 1f) }, 3f, dt);
        // The exact count is 30; one either way is allowed, as births and deaths fall on step
        // boundaries that differ with dt.
        Assert.InRange(sim.ParticleCount, 29, 31);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_one_shot_stops_playing_when_its_particles_die()
    {
        // The later burst is listed first, so the result must not depend on the order of the
        // array.
        var settings = new ParticleSettings
        {
            RateOverTime = 0f, Duration = 1f, Looping = false, StartLifetime = (0.5f, 0.5f),
            Bursts = [new ParticleBurst(0.2f, 12), new ParticleBurst(0f, 30)],
        };
        var sim = new ParticleSimulation(settings);
        sim.Play();
        var counts = new List<int>();
        for (var i = 0; i < 100; i++)
        {
            sim.Update(0.02f, Matrix4x4.Identity);
            counts.Add(sim.ParticleCount);
        }
        // Entry n is taken after n + 1 updates, so entry 0 is at 0.02 s and the burst at time 0
        // has already fired. By entry 40, at 0.82 s, the second burst has died too, as it lived
        // from 0.2 to 0.7 s.
        Assert.Equal(30, counts[0]);
        Assert.Equal(42, counts[10]);  // 0.22 s: both bursts
        Assert.Equal(12, counts[26]);  // 0.54 s: the first burst has died
        Assert.Equal(0, counts[40]);
        Assert.False(sim.IsEmitting);
        Assert.False(sim.IsPlaying);
    }

    [Fact]
    public void Looping_emitter_bursts_again_each_cycle()
    {
        // Cycles begin at 0, 1 and 2 s. With a life of 0.3 s, the bursts of the first two are gone
        // at 2.1 s and the 7 from the third remain.
        var sim = Run(new ParticleSettings { RateOverTime = 0, Duration = 1f, StartLifetime = (0.3f, 0.3f), Bursts = [new ParticleBurst(0f, 7)] }, 2.1f);
        Assert.Equal(7, sim.ParticleCount);
        Assert.True(sim.IsPlaying);
    }

    [Fact]
    public void Stop_lets_particles_live_out_their_life_unless_cleared()
    {
        var sim = Run(new ParticleSettings { RateOverTime = 20f, StartLifetime = (1f, 1f) }, 2f);
        sim.Stop();
        // Stopping ends emission, but the simulation counts as playing while particles are alive.
        Assert.True(sim.IsPlaying);
        Step(sim, 0.5f, 0.02f, Matrix4x4.Identity);
        // About 20 were alive at the stop, spread evenly over a life of 1 s, so half of them are
        // left after 0.5 s.
        Assert.InRange(sim.ParticleCount, 9, 11);
        Step(sim, 0.6f, 0.02f, Matrix4x4.Identity);
        Assert.Equal(0, sim.ParticleCount);
        Assert.False(sim.IsPlaying);

        sim.Play();
        Step(sim, 0.5f, 0.02f, Matrix4x4.Identity);
        sim.Stop(clear: true);
        Assert.Equal(0, sim.ParticleCount);
    }

    [Fact]
    public void Start_delay_holds_emission_back()
    {
        // Ends one step short of the delay of 1 s. The 0.52 s that follow reach 1.5 s, which
        // leaves 0.5 s of emission at 10 a second: 5 particles.
        var sim = Run(new ParticleSettings { RateOverTime = 10f, StartDelay = 1f, StartLifetime = (5f, 5f) }, 0.98f);
        Assert.Equal(0, sim.ParticleCount);
        Step(sim, 0.52f, 0.02f, Matrix4x4.Identity);
        Assert.Equal(5, sim.ParticleCount);
    }

    [Fact]
    public void Max_particles_caps_the_count()
    {
        // The stream would give 1000 in this second and none would die, so the limit alone sets
        // the count.
        var sim = Run(new ParticleSettings { RateOverTime = 1000f, MaxParticles = 40, StartLifetime = (5f, 5f) }, 1f);
        Assert.Equal(40, sim.ParticleCount);
    }

    [Fact]
    public void World_particles_stay_behind_a_moving_emitter_and_local_ones_do_not_know_it_moved()
    {
        var settings = new ParticleSettings { RateOverTime = 0f, StartSpeed = (0f, 0f), StartLifetime = (5f, 5f), SimulationSpace = ParticleSpace.World };
        var sim = new ParticleSimulation(settings);
        sim.Play();
        sim.Emit(1, Matrix4x4.CreateTranslation(3, 0, 0));
        // The emitter is now at 10, but the particle was born at 3 with no speed and must stay
        // there.
        Step(sim, 1f, 0.02f, Matrix4x4.CreateTranslation(10, 0, 0));
        Assert.Equal(new Vector3(3, 0, 0), sim.Particles[0].Position);

        settings.SimulationSpace = ParticleSpace.Local;
        var local = new ParticleSimulation(settings);
        local.Emit(1, Matrix4x4.CreateTranslation(3, 0, 0));
        // Born at the emitter, so its local position is zero although the emitter stands at 3.
        Assert.Equal(Vector3.Zero, local.Particles[0].Position);
    }

    [Fact]
    public void Gravity_speed_and_cone_shape_the_motion()
    {
        var sim = new ParticleSimulation(new ParticleSettings { StartSpeed = (4f, 4f), ConeAngle = 0f, GravityModifier = 1f, StartLifetime = (5f, 5f) });
        sim.Emit(1, Matrix4x4.Identity);
        Step(sim, 1f, 0.02f, Matrix4x4.Identity);
        var p = sim.Particles[0];
        // The cone has no width, so the particle starts straight up at 4, and one second of
        // gravity takes off 9.81.
        Assert.Equal(4f - 9.81f, p.Velocity.Y, 3);
        Assert.Equal(0f, p.Position.X, 4);

        var wide = new ParticleSimulation(new ParticleSettings { StartSpeed = (1f, 1f), ConeAngle = 30f }, seed: 9);
        wide.Emit(200, Matrix4x4.Identity);
        // With a speed of 1, the upward part of the velocity is the cosine of the angle to the
        // axis, so no particle inside the 30 degree cone may fall below cos 30, about 0.866. The
        // small margin covers float error.
        foreach (var q in wide.Particles.ToArray())
            Assert.True(q.Velocity.Y >= MathF.Cos(30f * MathF.PI / 180f) - 1e-4f, q.Velocity.ToString());
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_life()
    {
        var sim = new ParticleSimulation(new ParticleSettings
        {
            StartSize = (2f, 2f), StartLifetime = (1f, 1f), StartColor = new Color(1, 0.5f, 0, 1),
            SizeOverLifetime = Curve.Linear(1f, 0f), ColorOverLifetime = Gradient.FadeOut(Color.White),
        });
        sim.Emit(1, Matrix4x4.Identity);
        // Five steps of 0.05 s bring the particle to a quarter of its life. The size curve then
        // gives 0.75, so 2 becomes 1.5, and the fade multiplies alpha by 0.75 and leaves the start
        // colour alone.
        Step(sim, 0.25f, 0.05f, Matrix4x4.Identity);
        var p = sim.Particles[0];
        Assert.Equal(1.5f, sim.SizeOf(p), 3);
        Assert.Equal(new Color(1, 0.5f, 0, 0.75f), sim.ColorOf(p));
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        // Speed, direction and lifetime all have wide ranges, so runs with different random
        // numbers would not match.
        var settings = new ParticleSettings { RateOverTime = 40f, StartSpeed = (1f, 6f), ConeAngle = 60f, StartLifetime = (0.5f, 2f) };
        var a = Run(settings, 1.5f);
        var b = Run(settings, 1.5f);
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
    }
}
