namespace Sumtopia.Engine.Animation.Skeletal;

/// <summary>What the world and the UI skeleton components share: setting a skeleton going and posing it each frame.</summary>
internal static class SkeletonPosing
{
    public static void Begin(Skeleton skeleton, SkeletonAnimationState state, string? animation, bool loop, string? skin)
    {
        if (skin != null) skeleton.SetSkin(skin);
        if (animation != null) state.SetAnimation(0, animation, loop);
        // Pose at once, but leave the start and time-0 events to the first update, when listeners are attached.
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
    }

    /// <summary>False when there is nothing to pose.</summary>
    public static bool Advance(Skeleton? skeleton, SkeletonAnimationState? state, float dt)
    {
        if (skeleton == null || state == null) return false;
        state.Update(dt);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        return true;
    }
}
