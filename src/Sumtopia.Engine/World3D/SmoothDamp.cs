using System.Numerics;

namespace Sumtopia.Engine.World3D;

/// <summary>
/// A critically damped spring towards a target: no overshoot from rest, and solved exactly per step so the path does
/// not depend on the frame rate.
/// </summary>
public static class SmoothDamp
{
    /// <param name="smoothTime">Roughly the time to reach the target; ω = 2 / smoothTime.</param>
    /// <param name="maxSpeed">Speed limit in units per second; infinity for none.</param>
    public static Vector3 Step(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        if (deltaTime <= 0f) return current;
        smoothTime = MathF.Max(1e-4f, smoothTime);
        var omega = 2f / smoothTime;
        var offset = current - target;
        if (float.IsFinite(maxSpeed))
        {
            var maxOffset = maxSpeed * smoothTime;
            var len = offset.Length();
            if (len > maxOffset && len > 0f)
            {
                offset *= maxOffset / len;
                target = current - offset;
            }
        }
        var c2 = velocity + omega * offset;
        var decay = MathF.Exp(-omega * deltaTime);
        var next = (offset + c2 * deltaTime) * decay;
        velocity = (velocity - omega * c2 * deltaTime) * decay;
        return target + next;
    }

    public static float Step(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        var v = new Vector3(velocity, 0, 0);
        var r = Step(new Vector3(current, 0, 0), new Vector3(target, 0, 0), ref v, smoothTime, deltaTime);
        velocity = v.X;
        return r.X;
    }
}
