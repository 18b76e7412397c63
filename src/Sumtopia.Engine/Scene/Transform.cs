using System.Numerics;

namespace Sumtopia.Engine;

/// <summary>
/// Position, rotation and scale of a node relative to its parent. World values are cached and recomputed
/// when this node or an ancestor changes. Subclasses (UI layout) hook in through the virtual members.
/// </summary>
public class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private bool worldDirty = true;
    private bool inverseDirty = true;
    private Node? node;

    /// <summary>The node this transform belongs to.</summary>
    public Node Node => node ?? throw new InvalidOperationException("this transform does not belong to a node yet");

    public Transform? Parent => node?.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition == value) return;
            localPosition = value;
            LocalChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            value = Normalized(value);
            if (localRotation == value) return;
            localRotation = value;
            LocalChanged();
        }
    }

    /// <summary>Euler angles in degrees, applied Z, then X, then Y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEulerDegrees(localRotation);
        set => LocalRotation = FromEulerDegrees(value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value) return;
            localScale = value;
            LocalChanged();
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is { } parent ? parent.InverseTransformPoint(value) : value;
    }

    public Quaternion Rotation
    {
        get => Parent is { } parent ? Normalized(parent.Rotation * localRotation) : localRotation;
        set => LocalRotation = Parent is { } parent ? Quaternion.Inverse(parent.Rotation) * value : value;
    }

    public Vector3 EulerAngles
    {
        get => ToEulerDegrees(Rotation);
        set => Rotation = FromEulerDegrees(value);
    }

    /// <summary>World scale, ignoring the skew that rotated, non-uniformly scaled parents give.</summary>
    public Vector3 LossyScale => Parent is { } parent ? parent.LossyScale * localScale : localScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
            {
                var local = ComputeLocalMatrix();
                localToWorld = Parent is { } parent ? local * parent.LocalToWorld : local;
                worldDirty = false;
            }
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            var world = LocalToWorld;
            if (inverseDirty)
            {
                if (!Matrix4x4.Invert(world, out worldToLocal)) worldToLocal = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Normalized(rotation);
        LocalChanged();
    }

    /// <summary>The matrix from this node's space to its parent's; layout subclasses add their own offsets.</summary>
    protected virtual Matrix4x4 ComputeLocalMatrix() =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Call when something <see cref="ComputeLocalMatrix"/> reads has changed.</summary>
    protected void LocalChanged()
    {
        Invalidate();
        OnLocalChanged();
    }

    /// <summary>After a local value of this transform changed.</summary>
    protected virtual void OnLocalChanged() { }

    /// <summary>After the world matrix of this transform became stale (own change, parent change or ancestor move).</summary>
    protected virtual void OnWorldInvalidated() { }

    /// <summary>After the node moved under another parent (or became a root).</summary>
    protected internal virtual void OnParentChanged(Transform? oldParent) { }

    /// <summary>After children were added, removed or reordered.</summary>
    protected internal virtual void OnChildrenChanged() { }

    internal void Attach(Node owner)
    {
        if (node != null) throw new InvalidOperationException("this transform already belongs to a node");
        node = owner;
    }

    internal void Invalidate()
    {
        // A dirty transform's descendants are already dirty, so the walk stops there.
        if (worldDirty && inverseDirty) return;
        worldDirty = true;
        inverseDirty = true;
        OnWorldInvalidated();
        if (node == null) return;
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].Transform.Invalidate();
    }

    internal void ForceInvalidate()
    {
        worldDirty = false;
        inverseDirty = false;
        Invalidate();
    }

    /// <summary>Sets local values so the world pose stays what it was before a parent change.</summary>
    internal void KeepWorld(Vector3 position, Quaternion rotation, Vector3 lossyScale)
    {
        ForceInvalidate();
        var parent = Parent;
        localRotation = parent != null ? Normalized(Quaternion.Inverse(parent.Rotation) * rotation) : rotation;
        if (parent != null)
        {
            var parentScale = parent.LossyScale;
            localScale = new Vector3(Divide(lossyScale.X, parentScale.X), Divide(lossyScale.Y, parentScale.Y), Divide(lossyScale.Z, parentScale.Z));
            localPosition = parent.InverseTransformPoint(position);
        }
        else
        {
            localScale = lossyScale;
            localPosition = position;
        }
        LocalChanged();
    }

    public static Quaternion FromEulerDegrees(Vector3 degrees)
    {
        const float toRadians = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
    }

    /// <summary>Degrees in [0, 360), inverse of <see cref="FromEulerDegrees"/>.</summary>
    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        const float toDegrees = 180f / MathF.PI;
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            // Looking straight up or down: yaw and roll turn about the same axis, so put it all in yaw.
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(pitch * toDegrees), Wrap(yaw * toDegrees), Wrap(roll * toDegrees));
    }

    private static float Wrap(float degrees)
    {
        var wrapped = degrees % 360f;
        if (wrapped < 0f) wrapped += 360f;
        return wrapped >= 359.9995f ? 0f : wrapped;
    }

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;

    private static Quaternion Normalized(Quaternion q)
    {
        var length = q.Length();
        return length is > 0f and not 1f ? Quaternion.Normalize(q) : length == 0f ? Quaternion.Identity : q;
    }
}
