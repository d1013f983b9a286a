/*
 * Listens to the Hit event of an impact component from creation to destruction, and answers by
 * moving its particle system to the contact and playing one burst.
 */
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Veltrane.VR;

/// <summary>A particle burst at each reported hit, sized by the impulse.</summary>
public class HitImpactVisual : Component
{
    public HitImpactBase? _hitImpactComponent;
    public ParticleSystem? _particleSystem;
    public int _count = 30;

    protected override void OnCreate()
    {
        _hitImpactComponent ??= GetComponent<HitImpactBase>();
        if (_hitImpactComponent != null)
        {
            _hitImpactComponent.Hit += OnHit;
        }
    }

    protected override void OnDestroy()
    {
        if (_hitImpactComponent != null)
        {
            _hitImpactComponent.Hit -= OnHit;
        }
    }

    private void OnHit(Collision collision)
    {
        if (_particleSystem == null)
        {
            Log.Warning("HitImpactVisual component has no ParticleSystem specified and basically does nothing!");
            return;
        }

        if (collision.ContactCount > 0)
        {
            var contact = collision.GetContact(0);
            var t = _particleSystem.Transform;
            var parent = t.Parent;
            // The contact is in world space while the local pose is written, so a parented system
            // needs the point and rotation converted into its parent's space.
            t.LocalPosition = parent != null ? parent.InverseTransformPoint(contact.Point) : contact.Point;
            var look = Quat.LookRotation(contact.Normal);
            t.LocalRotation = parent != null ? System.Numerics.Quaternion.Inverse(parent.Rotation) * look : look;
        }

        // An impulse of length 5 with _count 30 gives 15 particles; the cast drops fractions, so a
        // weak hit may give 0.
        var count = (int)(collision.Impulse.Length() * 0.1f * _count);
        // Clearing first keeps bursts of earlier hits from piling up.
        _particleSystem.Bursts.Clear();
        _particleSystem.Bursts.Add(new ParticleBurst(0f, count));
        _particleSystem.Play();
    }
}
