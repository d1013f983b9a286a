/*
 * Maps linear progress to eased progress with stateless arithmetic, so calls need no order and
 * share nothing. The short public overload fills in the default overshoot and period and forwards
 * to the full one, which settles NaN and both ends first, then picks a formula by ease. Many
 * ease-in curves are the ease-out curve mirrored through 1 - f(1 - t), and in-out curves join two
 * half-size copies at 0.5. Back and Elastic results can leave 0..1, so callers must tolerate
 * values outside that range.
 */
namespace Zoo.Engine.Tweening;

/// <summary>Evaluates the built-in eases.</summary>
public static class Easing
{
    /// <summary>Overshoot of the Back eases when none is given.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Period of the Elastic eases when none is given.</summary>
    public const float DefaultPeriod = 0.3f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Eased progress for <paramref name="t"/> in 0..1 (clamped); exactly 0 at 0 and 1 at 1.</summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, DefaultOvershoot, DefaultPeriod);

    /// <summary>
    /// Eased progress with an explicit <paramref name="overshootOrAmplitude"/> (Back: overshoot; Elastic: amplitude, at least 1)
    /// and <paramref name="period"/> (Elastic only; 0 or less picks the default).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude, float period)
    {
        // NaN fails every comparison, so without its own test it would slip past both end checks
        // and reach the formulas.
        if (float.IsNaN(t) || t <= 0f)
        {
            return 0f;
        }

        // Several formulas only come close to their end value: OutExpo gives about 0.999 at 1, and
        // InExpo about 0.001 at 0. These early returns make both ends exact.
        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - ((1f - t) * (1f - t));
            case Ease.InOutQuad:
                return InOutPower(t, 2);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Power(1f - t, 3);
            case Ease.InOutCubic:
                return InOutPower(t, 3);
            case Ease.InQuart:
                return Power(t, 4);
            case Ease.OutQuart:
                return 1f - Power(1f - t, 4);
            case Ease.InOutQuart:
                return InOutPower(t, 4);
            case Ease.InQuint:
                return Power(t, 5);
            case Ease.OutQuint:
                return 1f - Power(1f - t, 5);
            case Ease.InOutQuint:
                return InOutPower(t, 5);
            case Ease.InExpo:
                return MathF.Pow(2f, (10f * t) - 10f);
            case Ease.OutExpo:
                return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f
                    ? MathF.Pow(2f, (20f * t) - 10f) / 2f
                    : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
            case Ease.InCirc:
                return 1f - MathF.Sqrt(1f - (t * t));
            case Ease.OutCirc:
                return MathF.Sqrt(1f - ((t - 1f) * (t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - (4f * t * t))) / 2f
                    : (MathF.Sqrt(1f - Power((-2f * t) + 2f, 2)) + 1f) / 2f;
            case Ease.InBack:
            {
                var s = overshootOrAmplitude;
                // The result dips below 0 before rising: with s = 1.70158 and t = 0.5 it is 0.25 *
                // (1.35079 - 1.70158), about -0.088. An overshoot of 0 leaves a plain cubic.
                return t * t * (((s + 1f) * t) - s);
            }

            case Ease.OutBack:
            {
                var s = overshootOrAmplitude;
                var u = t - 1f;
                return 1f + (u * u * (((s + 1f) * u) + s));
            }

            case Ease.InOutBack:
            {
                var s = overshootOrAmplitude * 1.525f;
                var u = 2f * t;
                if (u < 1f)
                {
                    return u * u * (((s + 1f) * u) - s) / 2f;
                }

                // Shifts the second half to -1..0, where it ends at rest on 1. At t = 0.5, u
                // becomes -1 and the result is (-1 + 2) / 2 = 0.5, whatever the overshoot.
                u -= 2f;
                return ((u * u * (((s + 1f) * u) + s)) + 2f) / 2f;
            }

            case Ease.InElastic:
                return 1f - OutElastic(1f - t, overshootOrAmplitude, period > 0f ? period : DefaultPeriod);
            case Ease.OutElastic:
                return OutElastic(t, overshootOrAmplitude, period > 0f ? period : DefaultPeriod);
            case Ease.InOutElastic:
            {
                // The default here is 0.45, not 0.3. The period is measured in each half's own
                // 0..1 time, which runs at double speed.
                var p = period > 0f ? period : DefaultPeriod * 1.5f;
                return t < 0.5f
                    ? (1f - OutElastic(1f - (2f * t), overshootOrAmplitude, p)) / 2f
                    : (1f + OutElastic((2f * t) - 1f, overshootOrAmplitude, p)) / 2f;
            }

            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f
                    ? (1f - OutBounce(1f - (2f * t))) / 2f
                    : (1f + OutBounce((2f * t) - 1f)) / 2f;
            default:
                return t;
        }
    }

    /// <summary>
    /// Multiplies n - 1 times, so n must be at least 1; 0 would return x, not 1.
    /// </summary>
    private static float Power(float x, int n)
    {
        var r = x;
        for (var i = 1; i < n; i++)
        {
            r *= x;
        }

        return r;
    }

    /// <summary>
    /// The factor 2^(n-1) makes the halves meet at 0.5. For n = 3, t = 0.25 gives 4 * 0.015625 =
    /// 0.0625 and t = 0.75 gives 1 - 0.125 / 2 = 0.9375.
    /// </summary>
    private static float InOutPower(float t, int n) =>
        t < 0.5f ? MathF.Pow(2f, n - 1) * Power(t, n) : 1f - (Power((-2f * t) + 2f, n) / 2f);

    private static float OutElastic(float t, float amplitude, float period)
    {
        // Needed despite the caller's clamping: the mirrored and halved arguments can land on
        // exactly 0 or 1, as 2t - 1 does at t = 0.5.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        float shift;
        if (amplitude < 1f)
        {
            amplitude = 1f;
            shift = period / 4f;
        }
        else
        {
            // Picks the phase where the sine is -1 / amplitude at t = 0, so the curve starts at 0.
            // An amplitude of 1 gives period / 4, as in the branch above; below 1 the arcsine
            // would be NaN.
            shift = period / TwoPi * MathF.Asin(1f / amplitude);
        }

        return (amplitude * MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * TwoPi / period)) + 1f;
    }

    /// <summary>
    /// Four parabolas of equal steepness. Because n equals d * d, neighbours meet at height 1: the
    /// second is centred on 1.5 / d, and 0.5 / d away from there it reaches 0.25 + 0.75 = 1.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
