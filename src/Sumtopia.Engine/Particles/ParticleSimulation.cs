/*
 * Runs a particle emitter as plain data. Play resets the cycle state; each Update then ages and
 * moves the live particles before the timed Emit turns rate and bursts into Spawn calls. Live
 * particles fill the front of one array up to ParticleCount, and dead ones are squeezed out while
 * ageing. Random draws share one seeded generator, so their order is part of the result.
 */
using System.Numerics;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.Particles;

/// <summary>
/// Emits, moves and retires particles; no drawing. Seeded, so the same settings and steps give the same particles.
/// </summary>
public sealed class ParticleSimulation
{
    private static readonly Vector3 StandardGravity = new(0f, -9.81f, 0f);

    private Particle[] particles;
    private Random random;
    private float cycleTime;
    /// <summary>
    /// Fraction of a particle still owed by the rate, carried between steps so low rates emit at
    /// all: 10 per second at 0.016 s adds 0.16 a step, and the first particle comes on the seventh.
    /// </summary>
    private float emitDebt;
    private int nextBurst;
    private bool delayed;

    public ParticleSimulation(ParticleSettings settings, int seed = 0)
    {
        Settings = settings;
        particles = new Particle[Math.Min(settings.MaxParticles, 64)];
        random = new Random(seed);
        Seed = seed;
    }

    public ParticleSettings Settings { get; }

    /// <summary>Scales every count of the settings (rate, bursts, limit, explicit emits); the highest level unless set.</summary>
    public QualitySettings Quality { get; set; } = new();

    public int Seed { get; }

    public int ParticleCount { get; private set; }

    /// <summary>
    /// A view of the live array: later updates overwrite it in place, and a resize in Spawn leaves
    /// it on the old array.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, ParticleCount);

    public bool IsEmitting { get; private set; }

    /// <summary>Emitting, or still showing particles after a stop.</summary>
    public bool IsPlaying => IsEmitting || ParticleCount > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => cycleTime;

    public void Play()
    {
        // Playing while already emitting does not restart the cycle.
        if (IsEmitting) return;
        IsEmitting = true;
        // FireBursts walks the list with one index and stops at the first burst not yet due, so an
        // early burst behind a late one would be held up. The sorted copy replaces the list in the
        // settings.
        if (Settings.Bursts is { Count: > 1 } b && !IsSorted(b)) Settings.Bursts = b.OrderBy(x => x.Time).ToArray();
        cycleTime = 0f;
        emitDebt = 0f;
        nextBurst = 0;
        delayed = Settings.StartDelay > 0f;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) Clear();
    }

    public void Clear() => ParticleCount = 0;

    /// <summary>Advances by <paramref name="dt"/>; <paramref name="emitter"/> places new particles (and moves local ones).</summary>
    public void Update(float dt, in Matrix4x4 emitter)
    {
        if (dt <= 0f) return;
        // Ageing comes first because new particles already receive their share of this step in
        // Spawn and would otherwise move twice.
        Age(dt, emitter);
        if (IsEmitting) Emit(dt, emitter);
    }

    /// <summary>Emits <paramref name="count"/> particles at once, whether playing or not.</summary>
    public void Emit(int count, in Matrix4x4 emitter)
    {
        count = Quality.ScaleParticles(count);
        for (var i = 0; i < count; i++) Spawn(emitter, 0f);
    }

    public float SizeOf(in Particle p) => p.StartSize * (Settings.SizeOverLifetime?.Evaluate(p.NormalizedAge) ?? 1f);

    public Color ColorOf(in Particle p) => p.StartColor * (Settings.ColorOverLifetime?.Evaluate(p.NormalizedAge) ?? Color.White);

    private void Age(float dt, in Matrix4x4 emitter)
    {
        var gravity = StandardGravity * Settings.GravityModifier;
        // Local particles live in the emitter's axes; gravity still pulls down the world.
        if (Settings.SimulationSpace == ParticleSpace.Local && gravity != Vector3.Zero && Matrix4x4.Invert(emitter, out var toLocal))
            gravity = Vector3.TransformNormal(gravity, toLocal);
        // The write index w never passes the read index r, so survivors close the gaps in place
        // and keep their order.
        var w = 0;
        for (var r = 0; r < ParticleCount; r++)
        {
            var p = particles[r];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            particles[w++] = p;
        }
        ParticleCount = w;
    }

    private void Emit(float dt, in Matrix4x4 emitter)
    {
        var s = Settings;
        var duration = MathF.Max(0.01f, s.Duration);
        var remaining = dt;
        if (delayed)
        {
            cycleTime += remaining;
            if (cycleTime < s.StartDelay) return;
            // Only the time past the delay emits: a 0.5 s delay reached at 0.52 s leaves 0.02 s
            // for the first cycle.
            remaining = cycleTime - s.StartDelay;
            cycleTime = 0f;
            delayed = false;
        }
        FireBursts(emitter);
        while (remaining > 0f)
        {
            // A step is cut at the cycle's end, so a long frame can span cycles: at 0.9 of a 1 s
            // cycle, 0.3 s runs as 0.1 and then 0.2.
            var step = MathF.Min(remaining, duration - cycleTime);
            cycleTime += step;
            remaining -= step;

            emitDebt += s.RateOverTime * Quality.ParticleScale * step;
            // The small tolerance lets a sum that rounding left just under a whole number count as
            // whole; the debt may then dip slightly below zero and even out later.
            var n = (int)(emitDebt + 1e-4f);
            emitDebt -= n;
            // Spread the frame's particles over it so a stream does not come out in clumps.
            for (var i = 0; i < n; i++) Spawn(emitter, step * (n - i - 0.5f) / n);
            FireBursts(emitter);

            if (cycleTime < duration - 1e-6f) break;
            if (!s.Looping)
            {
                IsEmitting = false;
                break;
            }
            cycleTime = 0f;
            nextBurst = 0;
            // Bursts at time 0 of the new cycle fire here even when no time is left in this step.
            FireBursts(emitter);
        }
    }

    /// <summary>Bursts fire once per cycle, when the cycle reaches their time.</summary>
    private void FireBursts(in Matrix4x4 emitter)
    {
        var bursts = Settings.Bursts;
        while (nextBurst < bursts.Count && bursts[nextBurst].Time <= cycleTime + 1e-6f)
        {
            var count = Quality.ScaleParticles(bursts[nextBurst++].Count);
            for (var i = 0; i < count; i++) Spawn(emitter, 0f);
        }
    }

    private void Spawn(in Matrix4x4 emitter, float age)
    {
        var s = Settings;
        var limit = Quality.ScaleParticles(s.MaxParticles);
        // Checked before any random draw, so a refused particle does not shift the sequence for
        // later ones.
        if (ParticleCount >= limit) return;
        // The limit may have been raised after the array was sized for a smaller one (even 0).
        if (ParticleCount == particles.Length) Array.Resize(ref particles, Math.Min(limit, Math.Max(16, particles.Length * 2)));

        var dir = RandomDirection(s.Direction, s.ConeAngle);
        var speed = Range(s.StartSpeed);
        // The square root pushes starts outwards: a draw of 0.25 lands at half the radius.
        var offset = s.ShapeRadius > 0f ? RandomDirection(Vector3.UnitY, 180f) * s.ShapeRadius * MathF.Sqrt((float)random.NextDouble()) : Vector3.Zero;
        var p = new Particle
        {
            Position = offset,
            Velocity = dir * speed,
            Lifetime = MathF.Max(1e-4f, Range(s.StartLifetime)),
            StartSize = Range(s.StartSize),
            StartColor = s.StartColor,
            Rotation = (float)random.NextDouble() * 360f,
        };
        // World particles take the emitter's placement once, at birth; the velocity is turned and
        // scaled but not shifted by its position.
        if (s.SimulationSpace == ParticleSpace.World)
        {
            p.Position = Vector3.Transform(p.Position, emitter);
            p.Velocity = Vector3.TransformNormal(p.Velocity, emitter);
        }
        // Age is the time since birth within the step: two particles over 0.1 s get 0.075 and
        // 0.025, and each is moved on by that much.
        if (age > 0f)
        {
            p.Age = age;
            p.Position += p.Velocity * age;
        }
        particles[ParticleCount++] = p;
    }

    private Vector3 RandomDirection(Vector3 axis, float coneDegrees)
    {
        axis = axis.LengthSquared() > 0f ? Vector3.Normalize(axis) : Vector3.UnitY;
        var cosMax = MathF.Cos(Math.Clamp(coneDegrees, 0f, 180f) * MathF.PI / 180f);
        // Drawing the cosine evenly, not the angle, spreads directions evenly over the cone's cap;
        // 60 degrees draws from 0.5 to 1.
        var cos = 1f - (float)random.NextDouble() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = (float)random.NextDouble() * 2f * MathF.PI;
        // The helper axis is switched when it lies near the cone's axis, where the cross product
        // would shrink towards zero and could not be normalised.
        var t1 = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ));
        var t2 = Vector3.Cross(axis, t1);
        return axis * cos + (t1 * MathF.Cos(phi) + t2 * MathF.Sin(phi)) * sin;
    }

    private static bool IsSorted(IReadOnlyList<ParticleBurst> b)
    {
        for (var i = 1; i < b.Count; i++) if (b[i].Time < b[i - 1].Time) return false;
        return true;
    }

    /// <summary>
    /// An equal or reversed range returns Min without using a random draw.
    /// </summary>
    private float Range((float Min, float Max) r) => r.Max <= r.Min ? r.Min : r.Min + (float)random.NextDouble() * (r.Max - r.Min);
}
