using System.Numerics;

namespace Sumtopia.Engine.World3D;

/// <summary>Keeps its node at <see cref="Offset"/> from a target through a critically damped spring (a chase camera).</summary>
public sealed class SmoothFollow : Behaviour
{
    private Vector3 velocity;

    public Transform? Target { get; set; }

    /// <summary>Wanted position relative to the target, in world axes.</summary>
    public Vector3 Offset { get; set; } = new(0, 3, -8);

    public float SmoothTime { get; set; } = 0.1f;

    public float MaxSpeed { get; set; } = float.PositiveInfinity;

    /// <summary>Turn to look at the target as well.</summary>
    public bool LookAtTarget { get; set; }

    /// <summary>Follow at every physics step (targets moved by physics) instead of after each frame's update.</summary>
    public bool InFixedStep { get; set; }

    public Vector3 Velocity => velocity;

    /// <summary>Jumps to the wanted place at once, at rest.</summary>
    public void Snap()
    {
        if (Target == null) return;
        Transform.Position = Target.Position + Offset;
        velocity = Vector3.Zero;
        Aim();
    }

    public void Follow(float dt)
    {
        if (Target == null || Target.Node.IsDestroyed) return;
        Transform.Position = SmoothDamp.Step(Transform.Position, Target.Position + Offset, ref velocity, SmoothTime, dt, MaxSpeed);
        Aim();
    }

    protected override void FixedUpdate()
    {
        if (InFixedStep) Follow(Time.FixedDeltaTime);
    }

    protected override void LateUpdate()
    {
        if (!InFixedStep) Follow(Time.DeltaTime);
    }

    private void Aim()
    {
        if (LookAtTarget && Target != null) Transform.Rotation = LookRotation.Create(Target.Position - Transform.Position);
    }
}
