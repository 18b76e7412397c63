/*
 * Ties a clip to its speed and to the outgoing transitions, which Animator tries in the order they
 * were added.
 */
namespace Sumtopia.Engine.Animation;

/// <summary>A named state playing one clip.</summary>
public sealed class AnimatorState(string name, AnimationClip clip, float speed = 1f)
{
    public string Name { get; } = name;
    public AnimationClip Clip { get; } = clip;
    public float Speed { get; set; } = speed;
    internal List<AnimatorTransition> Transitions { get; } = [];
}
