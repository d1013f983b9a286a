/*
 * Moves groups of a material's properties toward a target over time. A blend method copies the
 * starting values into locals, then hands Run a step that mixes them with the target and writes
 * the result to the material. Mixing from the copies matters: reading the current values back
 * would compound the blend at each step. The gloss, subsurface, fade, fog, gradient and fresnel
 * blends read the target material at each step, while the colour, emission and light ramp blends
 * fix their target when the tween is made.
 */
using Zoo.Engine;
using Zoo.Engine.Tweening;

namespace VLQ.UltimateMWToon;

/// <summary>
/// Blends groups of toon properties of <c>from</c> toward <c>to</c> (or given values) over a duration. Each
/// returns its tween (0 to 1, default easing); the tween value is clamped to [0, 1] before blending, so an
/// overshooting easing never carries a property beyond its start or target.
/// </summary>
public static class MWToonMaterialTweens
{
    public static Tweener<float> DOBlendGloss(GameHost host, MWToonMaterial from, MWToonMaterial to, float duration)
    {
        // The start values are taken when the method is called, so a change made to these
        // properties while the tween runs is overwritten by its next step.
        var (c, d, r, t, w, pf, pt) = (from.GlossColor, from.GlossDelay, from.GlossRotation, from.GlossTime, from.GlossWidth, from.GlossProgressFrom, from.GlossProgressTo);
        return Run(host, duration, k =>
        {
            // Reading the target here, inside the step, means that a change to its gloss during
            // the blend shifts the end point. With a start delay of 2 and a target of 6, k = 0.25
            // gives 3; if the target becomes 10 meanwhile, the same k gives 4.
            from.GlossColor = Lerp(c, to.GlossColor, k);
            from.GlossDelay = Lerp(d, to.GlossDelay, k);
            from.GlossRotation = Lerp(r, to.GlossRotation, k);
            from.GlossTime = Lerp(t, to.GlossTime, k);
            from.GlossWidth = Lerp(w, to.GlossWidth, k);
            from.GlossProgressFrom = Lerp(pf, to.GlossProgressFrom, k);
            from.GlossProgressTo = Lerp(pt, to.GlossProgressTo, k);
        });
    }

    public static Tweener<float> DOBlendSS(GameHost host, MWToonMaterial from, MWToonMaterial to, float duration)
    {
        var (c, r) = (from.SubsurfaceColor, from.SubsurfaceRadius);
        return Run(host, duration, k =>
        {
            from.SubsurfaceColor = Lerp(c, to.SubsurfaceColor, k);
            from.SubsurfaceRadius = Lerp(r, to.SubsurfaceRadius, k);
        });
    }

    public static Tweener<float> DOBlendFade(GameHost host, MWToonMaterial from, MWToonMaterial to, float duration)
    {
        var (c, a) = (from.FadeColor, from.FadeAlpha);
        return Run(host, duration, k =>
        {
            from.FadeColor = Lerp(c, to.FadeColor, k);
            from.FadeAlpha = Lerp(a, to.FadeAlpha, k);
        });
    }

    public static Tweener<float> DOBlendLocalFog(GameHost host, MWToonMaterial from, MWToonMaterial to, float duration)
    {
        // Start and end are mixed with the same k, so if the start lies below the end in both
        // materials, it stays below it throughout the blend.
        var (c, s, st, e) = (from.LocalFogColor, from.LocalFogScale, from.LocalFogStart, from.LocalFogEnd);
        return Run(host, duration, k =>
        {
            from.LocalFogColor = Lerp(c, to.LocalFogColor, k);
            from.LocalFogScale = Lerp(s, to.LocalFogScale, k);
            from.LocalFogStart = Lerp(st, to.LocalFogStart, k);
            from.LocalFogEnd = Lerp(e, to.LocalFogEnd, k);
        });
    }

    public static Tweener<float> DOBlendGradient(GameHost host, MWToonMaterial from, MWToonMaterial to, float duration)
    {
        var (c, s, e, o, sc) = (from.HighGradientColor, from.HighGradientStart, from.HighGradientEnd, from.HighGradientOpacity, from.HighGradientScale);
        return Run(host, duration, k =>
        {
            from.HighGradientColor = Lerp(c, to.HighGradientColor, k);
            from.HighGradientStart = Lerp(s, to.HighGradientStart, k);
            from.HighGradientEnd = Lerp(e, to.HighGradientEnd, k);
            from.HighGradientOpacity = Lerp(o, to.HighGradientOpacity, k);
            from.HighGradientScale = Lerp(sc, to.HighGradientScale, k);
        });
    }

    public static Tweener<float> DOBlendFresnel(GameHost host, MWToonMaterial from, MWToonMaterial to, float duration)
    {
        var (c, o, r, h) = (from.FresnelColor, from.FresnelOpacity, from.FresnelRange, from.FresnelHardness);
        return Run(host, duration, k =>
        {
            from.FresnelColor = Lerp(c, to.FresnelColor, k);
            from.FresnelOpacity = Lerp(o, to.FresnelOpacity, k);
            from.FresnelRange = Lerp(r, to.FresnelRange, k);
            from.FresnelHardness = Lerp(h, to.FresnelHardness, k);
        });
    }

    /// <summary>
    /// The overload that takes a target material forwards to this one, so both write the material's
    /// colour through the same step.
    /// </summary>
    public static Tweener<float> DOBlendColor(GameHost host, MWToonMaterial from, Color to, float duration)
    {
        var start = from.Color;
        return Run(host, duration, k => from.Color = Lerp(start, to, k));
    }

    /// <summary>The target colour is read once, when the tween is made.</summary>
    public static Tweener<float> DOBlendColor(GameHost host, MWToonMaterial from, MWToonMaterial to, float duration) => DOBlendColor(host, from, to.Color, duration);

    public static Tweener<float> DOBlendEmissionColor(GameHost host, MWToonMaterial from, Color to, float duration)
    {
        var start = from.EmissiveColor;
        return Run(host, duration, k => from.EmissiveColor = Lerp(start, to, k));
    }

    public static Tweener<float> DOBlendLightRamp(GameHost host, MWToonMaterial from, MWToonMaterial to, float duration)
    {
        // Both ramps are read once, before the tween starts; assigning another ramp to either
        // material later does not change what is mixed here.
        var (a, b) = (from.LightRamp, to.LightRamp);
        // A whole new ramp is assigned at each step, so its four colours and four points change
        // together.
        return Run(host, duration, k => from.LightRamp = new MWLightRamp(
            Lerp(a.rampColor1, b.rampColor1, k), Lerp(a.rampColor2, b.rampColor2, k), Lerp(a.rampColor3, b.rampColor3, k), Lerp(a.rampColor4, b.rampColor4, k),
            Lerp(a.pointValue1, b.pointValue1, k), Lerp(a.pointValue2, b.pointValue2, k), Lerp(a.pointValue3, b.pointValue3, k), Lerp(a.pointValue4, b.pointValue4, k)));
    }

    /// <summary>
    /// For values outside the material blends above: the caller supplies both ends and receives
    /// each mixed value through onSet, which must store it.
    /// </summary>
    public static Tweener<float> DOBlendSingleParameter(GameHost host, float from, float to, float duration, Action<float> onSet) =>
        Run(host, duration, k => onSet(Lerp(from, to, k)));

    public static Tweener<float> DOBlendSingleParameter(GameHost host, Color from, Color to, float duration, Action<Color> onSet) =>
        Run(host, duration, k => onSet(Lerp(from, to, k)));

    /// <summary>
    /// Drives the blends: a tween takes a private progress value from 0 to 1, and each value it
    /// sets is passed on to the blend step.
    /// </summary>
    private static Tweener<float> Run(GameHost host, float duration, Action<float> blend)
    {
        // Captured by both lambdas below, so each call has its own progress and several blends can
        // run at once.
        var t = 0f;
        return Tweens.To(host, () => t, v =>
        {
            // The raw value is kept, so the getter returns just what the tween last set; only the
            // blend sees the clamped one.
            t = v;
            blend(Math.Clamp(v, 0f, 1f));
        }, 1f, duration);
    }

    /// <summary>
    /// Would run past either end for t outside 0 to 1 (a = 2, b = 6, t = 1.5 gives 8), so callers
    /// rely on the clamp in Run.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + t * (b - a);

    /// <summary>
    /// Alpha is mixed like the other channels, so blending to a colour with a different alpha
    /// changes opacity as well.
    /// </summary>
    private static Color Lerp(Color a, Color b, float t) => new(Lerp(a.R, b.R, t), Lerp(a.G, b.G, t), Lerp(a.B, b.B, t), Lerp(a.A, b.A, t));
}
