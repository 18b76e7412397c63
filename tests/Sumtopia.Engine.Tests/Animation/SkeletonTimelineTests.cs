/*
 * Samples the fixture's animations at chosen times directly on a Skeleton, with no game or clock,
 * and checks bones, slots, world transforms and quads. Most tests go through Pose and then read
 * the skeleton that the field holds. xUnit creates the class anew for each test case, so no pose
 * carries over between them.
 */
using System.Numerics;
using Sumtopia.Engine.Animation.Skeletal;

namespace Sumtopia.Engine.Tests.Animation;

public sealed class SkeletonTimelineTests
{
    private readonly Skeleton skeleton = new(SkeletonFixture.Load());

    /// <summary>
    /// The reset comes first so that nothing from an earlier call in the same test remains. World
    /// transforms come last because they are computed from the local values that Apply has just
    /// written.
    /// </summary>
    private void Pose(string animation, float time)
    {
        skeleton.SetToSetupPose();
        skeleton.Data.FindAnimation(animation)!.Apply(skeleton, time);
        skeleton.UpdateWorldTransform();
    }

    /// <summary>
    /// At 0.25 s the rotation is 90 × 0.25 = 22.5, the body's y scale 1 + 2 × 0.25 = 1.5 and the
    /// alpha 1 - 0.25. Translate keys add to the setup position, so the arm jumps from 10 to 10 + 4
    /// at 0.5 s. A key counts from its exact time on.
    /// </summary>
    [Theory]
    // time, arm rotation, arm offset x (step until 0.5), body scale y, arm attachment, arm alpha
    [InlineData(0f, 0f, 10f, 1f, "arm", 1f)]
    [InlineData(0.25f, 22.5f, 10f, 1.5f, "arm", 0.75f)]
    [InlineData(0.4999f, 44.991f, 10f, 1.9998f, "arm", 0.5001f)]
    [InlineData(0.5f, 45f, 14f, 2f, "arm", 0.5f)]
    [InlineData(0.75f, 67.5f, 14f, 2.5f, "fist", 0.25f)]
    [InlineData(1f, 90f, 14f, 3f, "fist", 0f)]
    [InlineData(5f, 90f, 14f, 3f, "fist", 0f)] // past the end holds the last keys
    public void Keys_are_interpolated_at_exact_times(float time, float rotation, float armX, float bodyScaleY, string attachment, float alpha)
    {
        Pose("wave", time);
        var arm = skeleton.FindBone("arm")!;
        Assert.Equal(rotation, arm.Rotation, 3);
        Assert.Equal(armX, arm.X, 4);
        Assert.Equal(bodyScaleY, skeleton.FindBone("body")!.ScaleY, 3);
        var slot = skeleton.FindSlot("arm")!;
        Assert.Equal(attachment, slot.Attachment?.Name);
        Assert.Equal(alpha, slot.Color.A, 3);
    }

    [Fact]
    public void Null_attachment_key_hides_the_slot_until_the_next_key()
    {
        Pose("blink", 0.1f);
        Assert.Null(skeleton.FindSlot("body")!.Attachment);
        // The key at 0.25 s already applies at that very time, which ends the hiding.
        Pose("blink", 0.25f);
        Assert.Equal("body", skeleton.FindSlot("body")!.Attachment?.Name);
    }

    [Fact]
    public void World_transform_chains_parent_rotation_and_scale()
    {
        Pose("wave", 1f); // arm turned 90°, offset (4, 2), body scaled (2, 3)
        var arm = skeleton.FindBone("arm")!;
        // arm origin = body (0, 10) + scale (2, 3) × (14, 2)
        Assert.Equal(28f, arm.WorldPosition.X, 3);
        Assert.Equal(16f, arm.WorldPosition.Y, 3);
        // the arm's +x axis now points up, stretched by the body's y scale
        var tip = Vector2.Transform(new Vector2(1, 0), arm.World) - arm.WorldPosition;
        // Taking the origin away leaves only the direction: (1, 0) turned by 90 degrees is (0, 1),
        // and the body's scale (2, 3) makes it (0, 3).
        Assert.Equal(0f, tip.X, 3);
        Assert.Equal(3f, tip.Y, 3);
    }

    [Fact]
    public void Quads_follow_slot_order_and_skin()
    {
        var quads = new List<SkeletonQuad>();
        // The test poses nothing beforehand, so a new skeleton must give its setup-pose quads as
        // it is.
        skeleton.BuildQuads(quads);
        Assert.Equal(["body", "arm"], quads.Select(q => q.Region.Name));
        // arm attachment 16x8 centred 8 along the arm, which starts at (10, 10)
        Assert.Equal(new Vector2(10, 14), quads[1].P0);
        // The centre is (18, 10) and the half size (8, 4). With y up, P0 is the top left corner
        // and P2 the one opposite.
        Assert.Equal(new Vector2(26, 6), quads[1].P2);

        skeleton.SetSkin("red");
        // The same list is passed again and must still end up with two quads, so BuildQuads
        // replaces its contents. "red" has no body, which therefore comes from the default skin.
        skeleton.BuildQuads(quads);
        Assert.Equal(["body", "arm-red"], quads.Select(q => q.Region.Name));
        Assert.Throws<ArgumentException>(() => skeleton.SetSkin("blue"));
    }

    [Fact]
    public void Scale_on_load_scales_lengths_but_not_angles_or_factors()
    {
        var small = new Skeleton(SkeletonFixture.Load(0.01f));
        small.Data.FindAnimation("wave")!.Apply(small, 1f);
        small.UpdateWorldTransform();
        var arm = small.FindBone("arm")!;
        // Without scaling the arm's x is 2 × (10 + 4) = 28, so 0.01 gives 0.28.
        Assert.Equal(0.28f, arm.WorldPosition.X, 4);
        Assert.Equal(90f, arm.Rotation, 3);
        Assert.Equal(3f, small.FindBone("body")!.ScaleY, 4);
        // Slot 1 is the arm, whose region is 16 wide.
        Assert.Equal(0.16f, small.GetAttachment(1, "arm")!.Width, 4);
    }
}
