/*
 * Holds a clip's curves and time-ordered events, and writes the pose for a given time onto the
 * nodes below a root. Animator calls Sample with a time that ClipPlayback has already wrapped or
 * clamped, since nothing here applies Loop.
 */
using System.Numerics;

namespace Sumtopia.Engine.Animation;

/// <summary>Keyed node transforms and events over <see cref="Length"/> seconds.</summary>
public sealed class AnimationClip
{
    /// <summary>
    /// Without a given length the clip lasts to its latest curve end or event: curves of 1 s with
    /// an event at 1.2 s give 1.2, and an empty clip gives 0. Events with equal times keep the
    /// order they were passed in.
    /// </summary>
    public AnimationClip(string name, IReadOnlyList<TransformCurve> curves, IReadOnlyList<ClipEvent>? events = null, float? length = null, bool loop = false)
    {
        Name = name;
        Curves = curves;
        Events = (events ?? []).OrderBy(e => e.Time).ToArray();
        var end = 0f;
        foreach (var c in curves) end = MathF.Max(end, c.Curve.Duration);
        foreach (var e in Events) end = MathF.Max(end, e.Time);
        Length = length ?? end;
        Loop = loop;
    }

    public string Name { get; }
    public IReadOnlyList<TransformCurve> Curves { get; }
    public IReadOnlyList<ClipEvent> Events { get; }
    public float Length { get; }
    public bool Loop { get; set; }

    /// <summary>Poses the nodes under <paramref name="root"/>; <paramref name="weight"/> below 1 blends from <paramref name="from"/>.</summary>
    public void Sample(Node root, float time, float weight = 1f, ClipPose? from = null)
    {
        // indexed: the curves are held as an interface, whose enumerator would be allocated every frame
        for (var i = 0; i < Curves.Count; i++)
        {
            var curve = Curves[i];
            var target = Resolve(root, curve.Path);
            // A path with no matching node is skipped, so one clip can pose trees that lack some
            // of its nodes.
            if (target == null) continue;
            var value = curve.Curve.Evaluate(time);
            // A property the captured pose does not hold is written at full value, even in
            // mid-fade.
            if (weight < 1f && from != null && from.TryGet(target, curve.Property, out var start))
                value = Vector3.Lerp(start, value, weight);
            Write(target.Transform, curve.Property, value);
        }
    }

    internal static Node? Resolve(Node root, string path) => path.Length == 0 ? root : root.Find(path);

    internal static Vector3 Read(Transform t, TransformProperty property) => property switch
    {
        TransformProperty.LocalPosition => t.LocalPosition,
        TransformProperty.LocalEulerAngles => t.LocalEulerAngles,
        _ => t.LocalScale,
    };

    /// <summary>
    /// Must pair properties with the same fields as Read; in both, any other value means the scale.
    /// </summary>
    internal static void Write(Transform t, TransformProperty property, Vector3 value)
    {
        switch (property)
        {
            case TransformProperty.LocalPosition: t.LocalPosition = value; break;
            case TransformProperty.LocalEulerAngles: t.LocalEulerAngles = value; break;
            default: t.LocalScale = value; break;
        }
    }
}
