/*
 * Exposes a PhysicsBody2D as a component: the properties and force calls pass straight through to
 * Body, which holds the state. Awake links that body to this component and seeds its position from
 * the node, OnEnable attaches the component to the host's physics system, and OnDisable and
 * OnDestroy detach it.
 */
using System.Numerics;

namespace Sumtopia.Engine.Physics;

/// <summary>Moves its node at every fixed step: velocity, gravity, impulses. Colliders on the node or below it ride along.</summary>
public sealed class Rigidbody2D : Behaviour
{
    /// <summary>
    /// Starts as (0, 0), which is also a valid position, so HasWritten is needed to tell a real
    /// write from the default.
    /// </summary>
    internal Vector2 LastWritten;
    internal bool HasWritten;

    public PhysicsBody2D Body { get; } = new();

    public RigidbodyType2D BodyType
    {
        get => Body.Type;
        set => Body.Type = value;
    }

    public bool IsKinematic
    {
        get => Body.Type == RigidbodyType2D.Kinematic;
        // False selects Dynamic whatever the type was before, so assigning false to a Static body
        // makes it Dynamic.
        set => Body.Type = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public Vector2 Velocity
    {
        get => Body.Velocity;
        set => Body.Velocity = value;
    }

    public float GravityScale
    {
        get => Body.GravityScale;
        set => Body.GravityScale = value;
    }

    public float Mass
    {
        get => Body.Mass;
        set => Body.Mass = value;
    }

    public float Drag
    {
        get => Body.Drag;
        set => Body.Drag = value;
    }

    public Vector2 Position => Body.Position;

    public bool IsSleeping => Body.IsSleeping;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force) => Body.AddForce(force, mode);

    public void WakeUp() => Body.WakeUp();

    public void Sleep() => Body.Sleep();

    /// <summary>Teleports the body (and its node) now.</summary>
    public void MovePosition(Vector2 position)
    {
        Body.Position = position;
        var p = Transform.Position;
        // The body knows only x and y, so the node's own z is carried over.
        Transform.Position = new Vector3(position, p.Z);
        LastWritten = position;
        HasWritten = true;
    }

    protected override void Awake()
    {
        Body.Owner = this;
        var p = Transform.Position;
        Body.Position = new Vector2(p.X, p.Y);
    }

    protected override void OnEnable() => Physics2DSystem.Of(GameHost.Current).Attach(this);

    protected override void OnDisable() => GameHost.Current?.GetSystem<Physics2DSystem>()?.Detach(this);

    protected override void OnDestroy() => GameHost.Current?.GetSystem<Physics2DSystem>()?.Detach(this);
}
