using Veltrane.Actors;
using Zoo.Engine.Animation;

namespace Veltrane.Zoo.Actors;

/// <summary>The hand modules' shared blend step.</summary>
internal static class ZooIK
{
    public static float StepTime(AnimatorModule animator) =>
        animator.Animator.UpdateMode == AnimatorUpdateMode.Normal ? animator.Time.DeltaTime : animator.Time.FixedDeltaTime;

    /// <summary>Advances the blend; false when it lies below 0 and nothing is written this pass.</summary>
    public static bool AdvanceBlend(ref float weight, bool enabled, float duration, float dt)
    {
        if (enabled && weight < 1f)
        {
            weight += dt / duration;
        }
        else if (!enabled && weight > 0f)
        {
            weight -= dt / duration;
        }

        if (weight < 0f)
        {
            return false;
        }

        weight = MathF.Min(weight, 1f);
        return true;
    }
}
