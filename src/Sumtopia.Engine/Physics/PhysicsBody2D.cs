using System.Numerics;

namespace Sumtopia.Engine.Physics;

/// <summary>The simulated state of one body; <see cref="Rigidbody2D"/> keeps it in step with its node.</summary>
public sealed class PhysicsBody2D
{
    private Vector2 position;
    private Vector2 velocity;
    private float mass = 1f;
    private RigidbodyType2D type;

    public PhysicsBody2D(RigidbodyType2D type = RigidbodyType2D.Dynamic, Vector2 position = default)
    {
        this.type = type;
        this.position = position;
    }

    internal int Id { get; set; } = -1;
    internal float RestTime { get; set; }
    internal int SupportStamp;
    /// <summary>Where the body was when the current step began (after any teleport by code).</summary>
    internal Vector2 StepStart;
    internal Vector2 PendingDeltaV { get; set; }

    /// <summary>Whatever owns the body (its component); handed back in events.</summary>
    public object? Owner { get; set; }

    public RigidbodyType2D Type
    {
        get => type;
        set { type = value; WakeUp(); }
    }

    public Vector2 Position
    {
        get => position;
        set { position = value; WakeUp(); }
    }

    public Vector2 Velocity
    {
        get => velocity;
        set { velocity = value; WakeUp(); }
    }

    public float GravityScale { get; set; } = 1f;

    /// <summary>Linear drag: the velocity loses this fraction per second.</summary>
    public float Drag { get; set; }

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be above 0");
            mass = value;
        }
    }

    public bool IsSleeping { get; private set; }

    /// <summary>Bodies that may fall asleep once they stay still; on by default.</summary>
    public bool CanSleep { get; set; } = true;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (type != RigidbodyType2D.Dynamic) return;
        var dv = mode == ForceMode2D.Impulse ? force / mass : force * PhysicsWorld2D.FixedStep / mass;
        PendingDeltaV += dv;
        WakeUp();
    }

    public void WakeUp()
    {
        IsSleeping = false;
        RestTime = 0f;
    }

    public void Sleep()
    {
        velocity = Vector2.Zero;
        PendingDeltaV = Vector2.Zero;
        IsSleeping = true;
    }

    /// <summary>Moves without waking or touching the velocity (the owner's transform was moved).</summary>
    internal void SetPositionQuiet(Vector2 value) => position = value;

    internal void SetVelocityQuiet(Vector2 value) => velocity = value;
}
