/*
 * Turns linear progress into eased progress through one entry point, which picks a private curve
 * by arithmetic on the enum value and then mirrors it as needed. The curves see only inputs
 * strictly between 0 and 1. Nothing is stored between calls.
 */
namespace Literacy.Platform;

/// <summary>
/// Order matters: after Linear, each family takes three values as In, Out, InOut, in the order of
/// the family switch in Evaluate.
/// </summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>
/// Easing curves. Each family is written once as its "in" curve; the out and in-out variants are
/// derived from it, so every variant starts at 0 and ends at exactly 1.
/// </summary>
public static class Easing
{
    private enum Shape { In, Out, InOut }

    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        if (ease == Ease.Linear) return t;
        // OutCubic is 5, so index 4 gives family 1 (Cubic) and shape 1 (Out).
        var index = (int)ease - 1;
        var family = index / 3;
        var shape = (Shape)(index % 3);
        Func<float, float> f = family switch
        {
            0 => Quad,
            1 => Cubic,
            2 => Quart,
            3 => Sine,
            4 => Expo,
            5 => Circ,
            6 => Back,
            7 => Elastic,
            _ => Bounce,
        };
        // InOutQuad at 0.75 gives 1 - 0.5² / 2 = 0.875.
        return shape switch
        {
            Shape.In => f(t),
            Shape.Out => 1f - f(1f - t),
            _ => t < 0.5f ? f(2f * t) / 2f : 1f - f(2f - 2f * t) / 2f,
        };
    }

    private static float Quad(float t) => t * t;
    private static float Cubic(float t) => t * t * t;
    private static float Quart(float t) => t * t * t * t;
    private static float Sine(float t) => 1f - MathF.Cos(t * MathF.PI / 2f);
    /// <summary>
    /// The subtracted term cancels 2^-10 at t = 0 and vanishes at t = 1.
    /// </summary>
    private static float Expo(float t) => MathF.Pow(2f, 10f * (t - 1f)) - 0.0009765625f * (1f - t);
    private static float Circ(float t) => 1f - MathF.Sqrt(1f - t * t);

    /// <summary>
    /// Goes negative below t = s / (s + 1), about 0.63, so callers must accept values outside 0..1.
    /// </summary>
    private static float Back(float t)
    {
        const float s = 1.70158f;
        return t * t * ((s + 1f) * t - s);
    }

    private static float Elastic(float t) =>
        -MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1.075f) * (2f * MathF.PI) / 0.3f);

    private static float Bounce(float t) => 1f - BounceOut(1f - t);

    /// <summary>
    /// Four parabolas that meet at height 1, since n = d².
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
