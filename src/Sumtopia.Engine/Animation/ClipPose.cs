/*
 * Reads the transforms once, for the curves of the clips given to Capture, into a lookup by node
 * and property; curves whose path does not resolve under the root are left out.
 */
using System.Numerics;

namespace Sumtopia.Engine.Animation;

/// <summary>The animated properties as they stood when a crossfade began.</summary>
public sealed class ClipPose
{
    private readonly Dictionary<(Node, TransformProperty), Vector3> values = [];

    public static ClipPose Capture(Node root, IEnumerable<AnimationClip> clips)
    {
        var pose = new ClipPose();
        // Clips may share a curve target; TryAdd keeps the first reading instead of throwing.
        foreach (var clip in clips)
            foreach (var c in clip.Curves)
                if (AnimationClip.Resolve(root, c.Path) is { } node)
                    pose.values.TryAdd((node, c.Property), AnimationClip.Read(node.Transform, c.Property));
        return pose;
    }

    public bool TryGet(Node node, TransformProperty property, out Vector3 value) => values.TryGetValue((node, property), out value);
}
