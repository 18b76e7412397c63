using System.Numerics;

namespace Sumtopia.Engine.Particles;

/// <summary>An emitter on a node: simulated every frame on scaled time, drawn as camera-facing dots by the world renderer.</summary>
public sealed class ParticleSystem : Behaviour, World3D.IWorldDrawable
{
    private static readonly List<ParticleSystem> Live = [];
    private ParticleSettings settings = new();
    private ParticleSimulation? simulation;

    internal static IReadOnlyList<ParticleSystem> All => Live;

    /// <summary>Replacing the settings restarts the emitter; changes to the object apply at once.</summary>
    public ParticleSettings Settings
    {
        get => settings;
        set
        {
            settings = value;
            simulation = null;
            // Settings given after the node came alive still honour play-on-awake.
            if (Awakened && value.PlayOnAwake) Simulation.Play();
        }
    }

    /// <summary>Fixes the random draws (by default each emitter takes one from the game's random source).</summary>
    public int? Seed { get; set; }

    public ParticleSimulation Simulation => simulation ??= new ParticleSimulation(settings, Seed ?? GameRandom.Source.Range(0, int.MaxValue))
    {
        Quality = QualitySettings.Current,
    };

    /// <summary>A picture for each particle; null draws soft round dots.</summary>
    public Rendering.Texture? Texture { get; set; }

    public int SortingOrder { get; set; }

    public bool IsPlaying => Simulation.IsPlaying;

    public bool IsEmitting => Simulation.IsEmitting;

    public int ParticleCount => Simulation.ParticleCount;

    public void Play() => Simulation.Play();

    public void Stop(bool clear = false) => Simulation.Stop(clear);

    public void Clear() => Simulation.Clear();

    public void Emit(int count) => Simulation.Emit(count, Transform.LocalToWorld);

    /// <summary>Runs the emitter forward by <paramref name="seconds"/> at once (a warm start).</summary>
    public void Simulate(float seconds, float step = 1f / 60f)
    {
        var m = Transform.LocalToWorld;
        for (var t = 0f; t < seconds; t += step) Simulation.Update(MathF.Min(step, seconds - t), m);
    }

    /// <summary>Where the particles are drawn from: the node's placement for local ones, identity for world ones.</summary>
    public Matrix4x4 ParticleToWorld => settings.SimulationSpace == ParticleSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity;

    /// <summary>Draws as screen quads through <paramref name="camera"/> (the 2D camera pass).</summary>
    public void Draw(Rendering.IRenderBackend backend, Rendering.Camera camera, Rendering.Rect viewport)
    {
        World3D.WorldGeometry.Particles(this, camera, World3D.WorldDrawables.ScreenSink(backend, camera, viewport));
    }

    protected override void Awake()
    {
        World3D.WorldSystems.EnsureInstalled();
        if (settings.PlayOnAwake) Simulation.Play();
    }

    protected override void OnEnable() => World3D.WorldDrawables.Show(Live, this);

    protected override void OnDisable() => World3D.WorldDrawables.Hide(Live, this);

    protected override void OnDestroy() => World3D.WorldDrawables.Hide(Live, this);

    protected override void Update() => Simulation.Update(Time.DeltaTime, Transform.LocalToWorld);
}
