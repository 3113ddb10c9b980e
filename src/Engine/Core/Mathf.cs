using System.Numerics;
using Waketrail.Engine.Loop;

namespace Waketrail.Engine.Core;

/// <summary>Scalar and vector helpers that game code expects of its engine (smoothing toward a target).</summary>
public static class Mathf
{
    /// <summary>
    /// Moves <paramref name="current"/> toward <paramref name="target"/> like a critically damped spring that
    /// settles in about <paramref name="smoothTime"/> seconds; <paramref name="currentVelocity"/> carries the
    /// spring's state between calls. Never overshoots the target. Uses the current time step.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime,
        float maxSpeed = float.PositiveInfinity)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.DeltaTime);

    /// <summary>The smooth-damp above over an explicit time step.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f) return current;
        // A zero smoothing time would divide by zero; a tiny one snaps almost at once, as callers expect.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Padé-style approximation of exp(-x), accurate enough for the step lengths games use.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);

        Vector3 change = current - target;
        Vector3 originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        float sqrMag = change.LengthSquared();
        if (sqrMag > maxChange * maxChange)
            change = change / MathF.Sqrt(sqrMag) * maxChange;
        target = current - change;

        Vector3 temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        Vector3 output = target + (change + temp) * exp;

        // Past the target: stop on it, so the spring never oscillates around it.
        if (Vector3.Dot(originalTo - current, output - originalTo) > 0f)
        {
            output = originalTo;
            currentVelocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    /// <summary>The one-dimensional smooth-damp, with the same spring as the vector form.</summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        var v = new Vector3(currentVelocity, 0f, 0f);
        var r = SmoothDamp(new Vector3(current, 0f, 0f), new Vector3(target, 0f, 0f), ref v, smoothTime, maxSpeed, deltaTime);
        currentVelocity = v.X;
        return r.X;
    }
}
