/*
 * Checks Mathf.SmoothDamp against the motion of a critically damped spring, and checks its
 * velocity state and speed limit. The caller keeps the velocity and passes it by ref, so
 * successive calls form one motion.
 */
namespace Waketrail.Engine.Tests.Physics2D;

public class SmoothDampTests
{
    [Fact]
    public void It_follows_a_critically_damped_spring_without_overshoot()
    {
        const float smoothTime = 0.05f, dt = 0.02f;
        var velocity = Vector3.Zero;
        var x = Vector3.Zero;
        var target = new Vector3(10, 0, 0);
        // The spring's rate is 2 / 0.05 = 40 per second. Twenty steps cover 0.4 s, where ωt = 16
        // and the remaining distance is negligible.
        float omega = 2f / smoothTime;
        for (int i = 1; i <= 20; i++)
        {
            x = Mathf.SmoothDamp(x, target, ref velocity, smoothTime, float.PositiveInfinity, dt);
            float t = i * dt;
            // Exact spring from rest: target − (target − x0)(1 + ωt)e^(−ωt).
            float exact = 10f - 10f * (1f + omega * t) * MathF.Exp(-omega * t);
            Assert.InRange(x.X, exact - 0.3f, exact + 0.3f);
            Assert.True(x.X <= 10f);
        }
        Assert.Equal(10f, x.X, 2);
    }

    [Fact]
    public void The_velocity_state_carries_between_calls_and_a_long_step_lands_on_the_target()
    {
        var v = Vector3.Zero;
        var once = Mathf.SmoothDamp(Vector3.Zero, Vector3.UnitX, ref v, 0.5f, float.PositiveInfinity, 0.02f);
        Assert.True(v.X > 0f);
        var fresh = Vector3.Zero;
        var withState = Mathf.SmoothDamp(once, Vector3.UnitX, ref v, 0.5f, float.PositiveInfinity, 0.02f);
        // Starts from the same place as the call above but with zero velocity, so the lead of
        // withState comes from the carried speed alone.
        var withoutState = Mathf.SmoothDamp(once, Vector3.UnitX, ref fresh, 0.5f, float.PositiveInfinity, 0.02f);
        Assert.True(withState.X > withoutState.X);

        // Even at a high starting speed, a step of 20 smooth times must end exactly on the target
        // and clear the velocity.
        var w = new Vector3(100, 0, 0);
        Assert.Equal(Vector3.UnitX, Mathf.SmoothDamp(Vector3.Zero, Vector3.UnitX, ref w, 0.05f, float.PositiveInfinity, 1f));
        Assert.Equal(Vector3.Zero, w);
    }

    [Fact]
    public void A_speed_limit_caps_the_change_per_step()
    {
        var v = Vector3.Zero;
        var x = Mathf.SmoothDamp(Vector3.Zero, new Vector3(100, 0, 0), ref v, 0.1f, 5f, 0.02f);
        // A limit of 5 allows about 5 × 0.02 = 0.1 per step, and the bound leaves half as much
        // again. Unlimited, the spring would cover about 6.2 in this step.
        Assert.InRange(x.X, 0f, 5f * 0.02f * 1.5f);
    }
}
