using System.Collections;
using Zoo.Engine;

/// <summary>
/// Adapts the body's height for the hand-driven rig: timed height changes and the landing offset. In the
/// flat-screen game it is bound but only the hand-driven states, which receive no input, call it.
/// </summary>
public sealed class HeightChanger : Component
{
    private RoutineHandle _heightRoutine;

    /// <summary>Adapt to the head height (else drift to the base height).</summary>
    public bool IsHightByHead = true;

    public float MaxHeight;

    public float MinHeight;

    public float BaseHeight = 1f;

    /// <summary>The current target height.</summary>
    public float CurrentHeight { get; private set; } = 1f;

    public bool IsHeightAdaptationOn { get; set; }

    protected override void OnCreate()
    {
        MaxHeight = 1.2f * BaseHeight;
        MinHeight = 0.5f * BaseHeight;
        CurrentHeight = BaseHeight;
    }

    /// <summary>Moves the height to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public void ChangeHeight(float to, float duration, bool isHeightAdaptationOn)
    {
        _heightRoutine.Stop();
        IsHeightAdaptationOn = false;
        _heightRoutine = StartRoutine(ChangeHeightRoutine(Math.Clamp(to, MinHeight, MaxHeight), duration, isHeightAdaptationOn));
    }

    /// <summary>Landing offset after a fall; the rig is not moved in the flat-screen game.</summary>
    public void AnimateLand(float fallVelocity, float previousLandTime)
    {
    }

    private IEnumerator ChangeHeightRoutine(float to, float duration, bool adaptationAfter)
    {
        var from = CurrentHeight;
        var t = 0f;
        while (t < duration)
        {
            t += Time.DeltaTime;
            CurrentHeight = from + ((to - from) * Math.Clamp(t / duration, 0f, 1f));
            yield return null;
        }

        CurrentHeight = to;
        IsHeightAdaptationOn = adaptationAfter;
    }
}
