/*
 * Turns per-frame camera tests into enter and leave callbacks for the handlers on a renderer's
 * node. Run first snapshots the live mesh, sprite and skeleton renderers, then finds each one's
 * world box, tries it against the cameras and calls Notify only where the answer differs from the
 * one held in seen. It ends by dropping entries for renderers no longer active. The lists are
 * reused between runs, so each is cleared before it is filled.
 */
using System.Numerics;
using Sumtopia.Engine.Animation.Skeletal;
using Sumtopia.Engine.Rendering;

namespace Sumtopia.Engine.World3D;

/// <summary>
/// After late update, tests every drawn node that has an <see cref="IVisibilityHandler"/> against every enabled camera
/// and reports the changes. Runs the same headless, where nothing is drawn.
/// </summary>
public sealed class VisibilitySystem : IEngineSystem
{
    private readonly Dictionary<Component, bool> seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> renderers = [];
    private readonly List<IVisibilityHandler> handlers = [];
    private readonly List<Component> gone = [];

    public EnginePhase Phase => EnginePhase.LateUpdate;

    public void Run(GameHost host)
    {
        // Indexed loops throughout: enumerating the read-only views would allocate every frame.
        renderers.Clear();
        AddAll(MeshRenderer.All);
        AddAll(SpriteRenderer.All);
        AddAll(SkeletonAnimation.All);
        var cameras = Camera.AllCameras;

        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabledComponent() || !HasHandler(r.Node)) continue;
            // With no bounds the last recorded state stands, so a visible mesh renderer whose Mesh
            // turns null gets no callback.
            if (!TryBounds(r, out var min, out var max)) continue;
            var visible = false;
            for (var i = 0; i < cameras.Count; i++)
            {
                var cam = cameras[i];
                // The node's layer picks one bit of the camera's mask: layer 3 tests bit value 8.
                if (!cam.IsActiveAndEnabled || (cam.CullingMask & (1 << (r.Node.Layer & 31))) == 0) continue;
                if (Frustum.Sees(cam, min, max, cam.Aspect)) { visible = true; break; }
            }
            // A renderer without an entry counts as unseen, so starting out of view reports
            // nothing.
            var was = seen.TryGetValue(r, out var v) && v;
            seen[r] = visible;
            if (visible == was) continue;
            Notify(r.Node, visible);
        }

        // Forgetting sends no OnBecameInvisible; the entry just goes, which also stops seen from
        // holding on to destroyed components.
        gone.Clear();
        // One put away (disabled, deactivated, destroyed) is forgotten: back again it starts unseen, like a new one.
        foreach (var key in seen.Keys) if (!key.IsActiveAndEnabledComponent()) gone.Add(key);
        foreach (var key in gone) seen.Remove(key);
    }

    private void AddAll<T>(IReadOnlyList<T> all) where T : Component
    {
        for (var i = 0; i < all.Count; i++) renderers.Add(all[i]);
    }

    private static bool TryBounds(Component r, out Vector3 min, out Vector3 max)
    {
        switch (r)
        {
            case IWorldBounds b:
                return b.TryGetWorldBounds(out min, out max);
            case SpriteRenderer s when s.Sprite != null:
            {
                var b = s.Sprite.Bounds;
                // Pivot is a fraction of the size: bounds (2, 4) with pivot (0.5, 0.5) give
                // corners (-1, -2) and (1, 2).
                var pivot = s.Sprite.Pivot * b;
                (min, max) = WorldBounds.Transform(new Vector3(-pivot, 0), new Vector3(b - pivot, 0), s.Transform.LocalToWorld);
                return true;
            }
            default:
                min = max = default;
                return false;
        }
    }

    private static bool HasHandler(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++) if (components[i] is IVisibilityHandler) return true;
        return false;
    }

    private void Notify(Node node, bool visible)
    {
        // Handlers are copied out first, so a callback may add or remove components on the node
        // without disturbing this loop.
        handlers.Clear();
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IVisibilityHandler h and Behaviour { Enabled: true, IsDestroyed: false }) handlers.Add(h);
        foreach (var h in handlers)
        {
            try
            {
                if (visible) h.OnBecameVisible();
                else h.OnBecameInvisible();
            }
            catch (Exception e)
            {
                Log.Error($"{h}: visibility callback failed: {e}");
            }
        }
    }
}
