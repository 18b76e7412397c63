/*
 * Checks Transform through the Node that owns it: world pose built from a parent chain,
 * reparenting, Euler conversion, sibling order and the subclass hooks. The tests build small node
 * trees in memory and read results straight back, without stepping a frame or sharing any state.
 * Several tests read a world value before changing an ancestor, so the order of reads and writes
 * is part of what they check.
 */
using System.Numerics;

namespace Sumtopia.Engine.Tests;

public sealed class TransformTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Compares by the length of the difference vector, so errors on the three axes add up against
    /// one tolerance. A NaN component fails too, because a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void World_pose_follows_parent_translation_rotation_and_scale()
    {
        var parent = new Node("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new Node("c");
        child.SetParent(parent, worldPositionStays: false);
        // Set after parenting, so this is an offset in the parent's space: scaled to (2, 0, 0),
        // turned to (0, 2, 0), then moved by (10, 0, 0).
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // 90 degrees about Z turns +X into +Y; scale 2 doubles the offset.
        Near(new Vector3(10, 2, 0), child.Transform.Position);
        // A node's own position maps to the origin of its local space, so the inverse gives zero
        // and the added (1, 0, 0) is all that remains.
        Near(new Vector3(1, 0, 0), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(1, 0, 0));
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // Moving the parent later moves the cached world position of the child.
        parent.Transform.LocalPosition = new Vector3(0, 5, 0);
        // The rotated and scaled offset is still (0, 2, 0), so the new parent position gives 5 + 2
        // = 7 on Y.
        Near(new Vector3(0, 7, 0), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var a = new Node("a");
        a.Transform.LocalPosition = new Vector3(3, 4, 0);
        var b = new Node("b");
        b.Transform.LocalPosition = new Vector3(-1, 0, 0);
        b.Transform.LocalScale = new Vector3(2, 1, 1);
        var c = new Node("c");
        c.SetParent(a, worldPositionStays: false);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(4, 4, 0), c.Transform.Position);

        // By default the world pose stays and the local pose is solved for the new parent: x = (4
        // - (-1)) / 2 = 2.5. World scale stays 1 although b is stretched by 2 on X.
        c.SetParent(b);
        Near(new Vector3(4, 4, 0), c.Transform.Position);
        Near(new Vector3(2.5f, 4, 0), c.Transform.LocalPosition);
        Near(new Vector3(1, 1, 1), c.Transform.LossyScale);

        // With worldPositionStays false the local numbers are carried over unchanged, so this time
        // the world position is what moves.
        c.SetParent(a, worldPositionStays: false);
        Near(new Vector3(2.5f, 4, 0), c.Transform.LocalPosition);
    }

    /// <summary>
    /// The rows (0, 0, 300) and (350, 190, 5) also pin the range of the angles read back: 300 must
    /// not return as -60, nor 350 as -10.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 300)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 190, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var t = new Node("n").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        // Same rotation, whichever equivalent triple comes back.
        var again = Transform.FromEulerDegrees(back);
        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(again, t.LocalRotation)) > 0.9999f, $"{back} is not the rotation of ({x}, {y}, {z})");
        if (x is < 90 or > 270) Near(new Vector3(x, y, z), back);
    }

    [Fact]
    public void Parenting_under_own_descendant_is_refused()
    {
        var a = new Node("a");
        var b = new Node("b");
        b.SetParent(a);
        // a is already the parent of b, so this would close a loop in the tree; parenting a node
        // to itself is the shortest such loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void Sibling_order_is_kept_and_changed_on_request()
    {
        var parent = new Node("p");
        var nodes = new[] { new Node("0"), new Node("1"), new Node("2") };
        foreach (var n in nodes) n.SetParent(parent);
        // Children start in the order they were parented: 0, 1, 2. Moving the first to the end
        // gives 1, 2, 0.
        nodes[0].SetAsLastSibling();
        Assert.Equal(["1", "2", "0"], parent.Children.Select(c => c.Name));
        // The order goes back to 0, 1, 2, then moving node 2 to index 1 pushes node 1 to index 2.
        nodes[0].SetAsFirstSibling();
        nodes[2].SetSiblingIndex(1);
        Assert.Equal(["0", "2", "1"], parent.Children.Select(c => c.Name));
        Assert.Equal(2, nodes[1].GetSiblingIndex());
    }

    /// <summary>
    /// Counts how often the base class calls each hook, so a test can tell one notification from
    /// none or from duplicates.
    /// </summary>
    private sealed class CountingTransform : Transform
    {
        public int Invalidations { get; private set; }
        public int ParentChanges { get; private set; }
        public int ChildChanges { get; private set; }

        protected override void OnWorldInvalidated() => Invalidations++;
        protected internal override void OnParentChanged(Transform? oldParent) => ParentChanges++;
        protected internal override void OnChildrenChanged() => ChildChanges++;
    }

    [Fact]
    public void Subclass_hears_about_ancestor_moves_and_hierarchy_changes()
    {
        var root = new Node("root");
        var counting = new CountingTransform();
        var node = new Node("ui", counting);
        Assert.Same(node, counting.Node);
        node.SetParent(root);
        Assert.Equal(1, counting.ParentChanges);

        // Reading the matrix brings the cached world state up to date before the count is taken,
        // so the parent move that follows must raise exactly one more invalidation.
        _ = counting.LocalToWorld;
        var before = counting.Invalidations;
        root.Transform.LocalPosition = new Vector3(1, 1, 1);
        Assert.Equal(before + 1, counting.Invalidations);

        new Node("child").SetParent(node);
        Assert.Equal(1, counting.ChildChanges);
    }
}
