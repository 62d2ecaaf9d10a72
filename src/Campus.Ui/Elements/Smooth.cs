/*
 * Steps a value toward a target with a spring whose velocity the caller keeps between calls, or
 * maps 0..1 progress onto a slowing curve.
 */
namespace Campus.Ui.Elements;

/// <summary>Critically damped spring toward a target, as scroll views use to settle at their ends.</summary>
internal static class Smooth
{
    public static float Damp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps the division below finite for a zero or negative time.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        var output = target + ((change + temp) * exp);
        // Passing the target from either side snaps to it and drops the velocity, preventing
        // oscillation.
        if ((target - current > 0) == (output > target))
        {
            output = target;
            velocity = 0;
        }

        return output;
    }

    public static float EaseOutCubic(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        // At t = 0.5 this gives 1 - 0.125 = 0.875.
        return 1f - (u * u * u);
    }
}
