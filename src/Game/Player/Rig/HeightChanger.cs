using System.Collections;
using System.Numerics;
using GeneralTools;
using Veltrane.VR.Locomotion;
using Zoo.Engine;
using Zoo.Engine.Tweening;

/// <summary>
/// Adapts the height of the hand-driven body's two capsules to the head height, runs timed height changes for the
/// climbing states and plays the landing dip of the rig. The flat-screen player carries one too, bound for the
/// hand-driven states; without a hand-driven body it has no capsules to change.
/// </summary>
public sealed class HeightChanger : Component
{
    /// <summary>Adapt to the head height (else drift to the base height).</summary>
    public bool IsHightByHead = true;

    public float MaxHeight;

    public float MinHeight;

    public float BaseHeight = 1f;

    public Transform? _moveRig;

    public Transform? _rawRig;

    public BaseLocomotion? _locomotion;

    public SpeedometerLocal? _speedometer;

    /// <summary>Easing of the landing offset's move out.</summary>
    public Curve? goDownCurve;

    /// <summary>Easing of the landing offset's return.</summary>
    public Curve? goUpCurve;

    private bool _isHeightAdaptationOn;
    private RoutineHandle _heightRoutine;
    private Sequence? _landSequence;

    public bool IsHeightAdaptationOn
    {
        get => _isHeightAdaptationOn;
        set => _isHeightAdaptationOn = value;
    }

    /// <summary>The body capsule's height now (the base height without a body).</summary>
    public float CurrentHeight => _locomotion?.BodyCollider?.Height ?? BaseHeight;

    /// <summary>A timed change of both capsules' heights is running.</summary>
    public bool IsChanging => _heightRoutine.IsRunning;

    protected override void OnCreate()
    {
        if (_locomotion?.BodyCollider != null)
        {
            BaseHeight = _locomotion.BodyCollider.Height;
        }

        MaxHeight = 1.2f * BaseHeight;
        MinHeight = 0.5f * BaseHeight;
    }

    protected override void OnUpdate()
    {
        if (!_isHeightAdaptationOn || _locomotion?.BodyCollider == null)
        {
            return;
        }

        var h = 2f * _locomotion.Rig.HeadTransform.LocalPosition.Y;
        if (!IsHightByHead)
        {
            h += (BaseHeight - h) * 0.3f;
        }
        else if (BodySpeed() < 1f)
        {
            if (h < MinHeight)
            {
                h += (MinHeight - h) * 0.5f;
            }
            else if (h > MaxHeight)
            {
                h += (MaxHeight - h) * 0.5f;
            }
        }
        else
        {
            h += (BaseHeight - h) * 0.15f;
        }

        SetHeights(h, h);
    }

    /// <summary>Moves both capsules' heights to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public void ChangeHeight(float to, float duration, bool isHeightAdaptationOn)
    {
        _heightRoutine.Stop();
        _heightRoutine = StartRoutine(ChangeHeightRoutine(to, duration, isHeightAdaptationOn));
    }

    /// <summary>The landing dip: the rig moves down with the fall speed and back (nothing for a slow fall).</summary>
    public void AnimateLand(Vector3 fallVelocity, float previousLandTime)
    {
        if (fallVelocity.Y > -0.5f || _moveRig == null)
        {
            return;
        }

        var from = _rawRig?.LocalPosition ?? _moveRig.LocalPosition;
        var dip = from + new Vector3(0f, -0.03f * fallVelocity.Y, 0f);
        var rig = _moveRig;
        _landSequence?.Kill();
        _landSequence = Tweens.Sequence(Host)
            .Append(Eased(Tweens.To(Host, () => rig.LocalPosition, p => rig.LocalPosition = p, dip, 0.1f), goDownCurve))
            .Append(Eased(Tweens.To(Host, () => rig.LocalPosition, p => rig.LocalPosition = p, from, 0.3f), goUpCurve));
    }

    private static Tween Eased(Tweener<Vector3> tween, Curve? curve) => curve != null ? tween.SetEase(curve) : tween;

    private float BodySpeed() => _speedometer?.WorldLinearSpeed ?? _locomotion?.Rigidbody?.Velocity.Length() ?? 0f;

    private void SetHeights(float body, float belly)
    {
        if (_locomotion?.BodyCollider != null)
        {
            _locomotion.BodyCollider.Height = body;
        }

        if (_locomotion?.BellyCollider != null)
        {
            _locomotion.BellyCollider.Height = belly;
        }
    }

    private IEnumerator ChangeHeightRoutine(float to, float duration, bool adaptationAfter)
    {
        var fromBody = _locomotion?.BodyCollider?.Height ?? BaseHeight;
        var fromBelly = _locomotion?.BellyCollider?.Height ?? BaseHeight;
        var t = 0f;
        while (true)
        {
            t = MathF.Min(t + (Time.DeltaTime / MathF.Max(Time.DeltaTime, duration)), 1f);
            SetHeights(fromBody + (t * (to - fromBody)), fromBelly + (t * (to - fromBelly)));
            if (t >= 1f)
            {
                break;
            }

            yield return null;
        }

        yield return null;
        _isHeightAdaptationOn = adaptationAfter;
    }
}
