/*
 * Turns the impulse of each contact into two lasting amounts of damage, flattening and squeeze.
 * OnContact splits the impulse in the can's own axes and adds to each amount, while SetFlattening
 * and SetShrink store the new value and apply it to the skin, colliders, visual and grip. Damage
 * only grows until ResetCan, which also runs on disable.
 */
using System.Numerics;
using _Sources.Scripts.Interaction;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Veltrane.Zoo;

/// <summary>
/// A beer can that hard knocks crush: a knock along its axis flattens it (its colliders flatten with it, up to
/// <see cref="_maxFlattening"/>), a knock from the side squeezes it in. Once flat as far as it goes it takes no more.
/// </summary>
public sealed class Beer : Component
{
    public const int SHRINK = 0;
    public const int FLATTENING = 1;

    public Pickup? _pickup;
    public SkinnedMeshRenderer? _skin;
    public Curve _shrinkCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public float _minImpulse = 0.5f;
    /// <summary>
    /// The impulse that adds a full 1 in a single knock; _minImpulse is the one that still adds
    /// nothing.
    /// </summary>
    public float _maxImpulse = 2f;
    public float _maxFlattening = 0.7f;
    public Transform? _colliders;

    /// <summary>A squeezed can drawn without blend shapes: this part narrows with the squeeze.</summary>
    public Transform? _squeezeVisual;
    private float _shrinkProgressLerp;
    private float _flatteningProgress;

    public float ShrinkProgress => _shrinkProgressLerp;

    public float FlatteningProgress => _flatteningProgress;

    public void OnContact(Collision collision)
    {
        if (_flatteningProgress >= _maxFlattening)
        {
            return;
        }

        var world = collision.Impulse;
        if (!Vec3.IsFinite(world))
        {
            return;
        }

        var i = Transform.InverseTransformDirection(world);
        // The floor keeps the divisions below from dividing by zero or a negative number when the
        // two limits are equal or swapped.
        var range = Math.Max(1e-4f, _maxImpulse - _minImpulse);
        var y = MathF.Abs(i.Y);
        if (y > _minImpulse)
        {
            // With the defaults, an axial impulse of 1.25 adds (1.25 - 0.5) / 1.5 = 0.5; a second
            // one would reach 1.0 and is capped at 0.7.
            SetFlattening(Math.Min(_maxFlattening, _flatteningProgress + ((y - _minImpulse) / range)));
        }

        var side = new Vector3(i.X, 0f, i.Z).Length();
        // Not an alternative to the branch above: a slanted knock can both flatten and squeeze.
        if (side > _minImpulse)
        {
            SetShrink(Math.Min(1f, _shrinkProgressLerp + ((side - _minImpulse) / range)));
        }
    }

    public void ResetCan()
    {
        SetShrink(0f);
        SetFlattening(0f);
    }

    public void SetFlattening(float value)
    {
        _flatteningProgress = value;
        _skin?.SetBlendShapeWeight(FLATTENING, value * 100f);
        if (_colliders != null)
        {
            // A flattening of 0.7 leaves the colliders 0.3 of their height; the clamp prevents a
            // negative scale.
            _colliders.LocalScale = new Vector3(1f, 1f - Math.Clamp(value, 0f, 1f), 1f);
        }
    }

    public void SetShrink(float value)
    {
        _shrinkProgressLerp = value;
        var w = _shrinkCurve.Evaluate(value);
        _skin?.SetBlendShapeWeight(SHRINK, w * 100f);
        if (_squeezeVisual != null)
        {
            // Uses the curve's output, not the raw progress, and stops at half width when w
            // reaches 1.
            var across = 1f - (0.5f * Math.Clamp(w, 0f, 1f));
            _squeezeVisual.LocalScale = new Vector3(across, 1f, across);
        }

        if (_pickup?.MainGrip is { } grip)
        {
            grip.TrigPoseMinValue = w - _flatteningProgress;
        }
    }

    protected override void OnCreate()
    {
        _pickup ??= GetComponent<Pickup>();
        if (_pickup != null)
        {
            _pickup.CollisionEnter += OnContact;
        }
    }

    protected override void OnDestroy()
    {
        if (_pickup != null)
        {
            _pickup.CollisionEnter -= OnContact;
        }
    }

    protected override void OnDisable() => ResetCan();
}
