/*
 * Couples node transforms to a PhysicsWorld2D and passes its trigger events on to behaviours.
 * Rigidbodies and colliders register through Attach and leave through Detach. Step drops destroyed
 * entries, lets nodes moved by code override their bodies, steps the world and copies the results
 * back. Trigger events arrive during World.Step or a collider's Detach and go through Dispatch to
 * Notify, so handlers can re-enter this class while it is working.
 */
using System.Numerics;

namespace Sumtopia.Engine.Physics;

/// <summary>
/// The host's 2D physics: at every fixed step it reads moved nodes into the bodies, steps the world, writes the
/// bodies back to their nodes and tells the behaviours about trigger contacts.
/// </summary>
public sealed class Physics2DSystem : IEngineSystem
{
    private readonly List<Rigidbody2D> rigidbodies = [];
    private readonly List<Collider2D> colliders = [];
    // One list per nesting level: a handler may destroy a collider, which reports its exits from inside this one.
    private readonly List<List<ITriggerHandler2D>> handlerLists = [];
    private int depth;

    public Physics2DSystem()
    {
        World.TriggerEnter += (a, b) => Dispatch(a, b, enter: true);
        World.TriggerExit += (a, b) => Dispatch(a, b, enter: false);
    }

    public EnginePhase Phase => EnginePhase.FixedUpdate;

    public PhysicsWorld2D World { get; } = new();

    /// <summary>The host's physics, added on first use.</summary>
    public static Physics2DSystem Of(GameHost? host)
    {
        host ??= GameHost.Current ?? throw new InvalidOperationException("2D physics needs a running game host");
        var system = host.GetSystem<Physics2DSystem>();
        if (system == null)
        {
            system = new Physics2DSystem();
            host.AddSystem(system);
        }
        return system;
    }

    public void Run(GameHost host) => Step(GameHost.FixedStep);

    public void Step(float dt)
    {
        // Backwards, because Detach removes the entry from the list being walked.
        for (var i = colliders.Count - 1; i >= 0; i--)
            if (colliders[i].IsDestroyed) Detach(colliders[i]);
        for (var i = rigidbodies.Count - 1; i >= 0; i--)
            if (rigidbodies[i].IsDestroyed) Detach(rigidbodies[i]);

        foreach (var rb in rigidbodies)
        {
            // Setting Body.Position wakes the body, so a node that was written at (3, 2) and is
            // still there must not be assigned again, or nothing would ever sleep.
            var p = rb.Transform.Position;
            var here = new Vector2(p.X, p.Y);
            // Moved by code since the last step: teleport.
            if (!rb.HasWritten || here != rb.LastWritten) rb.Body.Position = here;
        }
        foreach (var c in colliders) c.Sync();

        World.Step(dt);

        foreach (var rb in rigidbodies)
        {
            if (rb.BodyType == RigidbodyType2D.Static || rb.IsDestroyed) continue;
            var t = rb.Transform;
            var pos = rb.Body.Position;
            if (!rb.HasWritten || pos != rb.LastWritten)
            {
                var z = t.Position.Z;
                t.Position = new Vector3(pos, z);
            }
            rb.LastWritten = pos;
            rb.HasWritten = true;
        }
    }

    internal void Attach(Rigidbody2D rb)
    {
        if (rigidbodies.Contains(rb)) return;
        rigidbodies.Add(rb);
        World.Add(rb.Body);
        // Makes the next Step take the node's place instead of comparing it with a LastWritten
        // from an earlier attachment.
        rb.HasWritten = false;
        // FindBody picks the nearest enabled body upwards, so colliders under a nested body keep
        // that one.
        foreach (var c in rb.Node.GetComponentsInChildren<Collider2D>())
            if (c.IsActiveAndEnabled) c.AttachedRigidbody = FindBody(c, null);
    }

    internal void Detach(Rigidbody2D rb)
    {
        if (!rigidbodies.Remove(rb)) return;
        World.Remove(rb.Body);
        // Passing rb as the exception sends the search past it to the next enabled body up the
        // tree, or to null.
        foreach (var c in colliders)
            if (c.AttachedRigidbody == rb) c.AttachedRigidbody = FindBody(c, rb);
    }

    internal void Attach(Collider2D collider)
    {
        if (collider.Shape.World == World) return;
        // World.Add computes the shape's bounds, so the body link and Sync come first.
        collider.AttachedRigidbody = FindBody(collider, null);
        collider.Sync();
        colliders.Add(collider);
        World.Add(collider.Shape);
    }

    internal void Detach(Collider2D collider)
    {
        // Leaving the list first turns a repeat call from an exit handler, run inside
        // World.Remove, into a no-op.
        if (!colliders.Remove(collider)) return;
        World.Remove(collider.Shape);
    }

    private static Rigidbody2D? FindBody(Collider2D collider, Rigidbody2D? except)
    {
        for (var n = collider.Node; n != null; n = n.Parent)
        {
            var rb = n.GetComponent<Rigidbody2D>();
            if (rb != null && rb != except && rb.IsActiveAndEnabled && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    private void Dispatch(PhysicsShape2D a, PhysicsShape2D b, bool enter)
    {
        if (a.Owner is not Collider2D ca || b.Owner is not Collider2D cb) return;
        Notify(ca, cb, enter);
        Notify(cb, ca, enter);
    }

    private void Notify(Collider2D self, Collider2D other, bool enter)
    {
        if (!self.IsAttached) return;
        // depth is the index of the list to use: an outer event takes 0 and one raised inside its
        // handlers takes 1, so the outer loop's list stays unchanged.
        if (handlerLists.Count == depth) handlerLists.Add([]);
        var list = handlerLists[depth];
        list.Clear();
        Collect(self.Node, list);
        var bodyNode = self.AttachedRigidbody?.IsAttached == true ? self.AttachedRigidbody.Node : null;
        // With the body on the collider's own node, a second Collect would tell each handler
        // twice.
        if (bodyNode != null && bodyNode != self.Node) Collect(bodyNode, list);
        depth++;
        try
        {
            foreach (var h in list)
            {
                // Checked right before each call, as an earlier handler may have disabled or
                // destroyed this one.
                if (h is Behaviour { IsDestroyed: true } or Behaviour { Enabled: false }) continue;
                // Caught per handler, so a failure is logged and the remaining handlers still hear
                // the event.
                try
                {
                    if (enter) h.OnTriggerEnter2D(other);
                    else h.OnTriggerExit2D(other);
                }
                catch (Exception e)
                {
                    Log.Error($"{h}: trigger {(enter ? "enter" : "exit")} failed: {e}");
                }
            }
        }
        finally
        {
            depth--;
            list.Clear();
        }
    }

    private static void Collect(Node node, List<ITriggerHandler2D> into)
    {
        // Snapshot: handlers may add or remove components while being told.
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ITriggerHandler2D h) into.Add(h);
    }
}
