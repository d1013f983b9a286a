using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo.Actors
{
}

namespace Veltrane.Actors
{
    /// <summary>Blows from characters shove the loose body: a hit on the body aggregate whose source belongs to a character becomes an impulse at the hit point.</summary>
    public sealed class RigidbodyHitImpact : Component
    {
        public float _hitImpulseMultiplier = 100f;

        private RagdollHitReciever? _subscribed;

        [Inject]
        private BodyReferencesModule _bodyReferences = null!;

        protected override void OnStart()
        {
            _subscribed = _bodyReferences.BodyHitReciever;
            if (_subscribed != null)
            {
                _subscribed.OnHit += OnHit;
            }
        }

        protected override void OnDestroy()
        {
            if (_subscribed != null)
            {
                _subscribed.OnHit -= OnHit;
            }
        }

        public void OnHit(SceneObject? source, Vector3 point, Vector3 impulse, float trigger)
        {
            if (source == null || source.GetComponentInParent<ActorBase>() == null)
            {
                return;
            }

            _bodyReferences.Rigidbody?.AddForceAtPosition(impulse * _hitImpulseMultiplier, point, ForceMode.Impulse);
        }
    }
}
