/*
 * Shifts the hips against a loose body's motion while the limbs keep their animated places.
 * OnFixedUpdate computes _offsetTarget from the rigid body, and OnUpdate eases _offsetLerp toward
 * it. The IK callback adds that offset to the hand and foot goals, and OnLateUpdate subtracts it
 * from the hips, so both must use the same value and sign convention.
 */
using System.Numerics;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo.Actors
{
    /// <summary>
    /// Lets the torso trail the loose body's motion: the hips shift against the body's acceleration (and against
    /// gravity when the body is not upright) by up to <see cref="_maxOffset"/>, while hands and feet stay where the
    /// animation put them through IK goals moved by the same offset.
    /// </summary>
    public sealed class FullIKToAnimation : Component
    {
        /// <summary>
        /// The Hand flag picks which of the two rotation offsets a limb gets.
        /// </summary>
        private static readonly (AvatarIKGoal Goal, HumanBone Bone, bool Hand)[] Limbs =
        {
            (AvatarIKGoal.LeftHand, HumanBone.LeftHand, true),
            (AvatarIKGoal.RightHand, HumanBone.RightHand, true),
            (AvatarIKGoal.LeftFoot, HumanBone.LeftFoot, false),
            (AvatarIKGoal.RightFoot, HumanBone.RightFoot, false),
        };

        public float _offsetMultiplier = 0.001f;
        public float _maxOffset = 0.1f;
        public float _gravityInfluence = 1f;
        public float _lerpSpeed = 1f;
        public Vector3 _handRotationOffset;
        public Vector3 _footRotationOffset;
        /// <summary>
        /// Gates the limb goals only; the hips shift in OnLateUpdate doesn't read it.
        /// </summary>
        public bool _enableIK = true;

        private Vector3 _offsetTarget;
        private Vector3 _offsetLerp;
        private bool _subscribed;

        [Inject]
        private AnimatorModule _animatorModule = null!;

        [Inject]
        private BodyReferencesModule _bodyReferences = null!;

        public Vector3 OffsetTarget => _offsetTarget;

        public Vector3 OffsetLerp => _offsetLerp;

        /// <summary>The offset for a body velocity and the root's up axis: the velocity over the step less gravity where the body is not upright, scaled and capped.</summary>
        public Vector3 TargetFor(Vector3 velocity, Vector3 gravity, Vector3 up, float step)
        {
            // Normalizing a zero vector would give NaN, so near-zero gravity gets a zero direction
            // instead.
            var g = gravity.LengthSquared() > 1e-12f ? Vector3.Normalize(gravity) : Vector3.Zero;
            // The gravity share is 0 when up opposes gravity, 0.5 when the body lies on its side
            // and 1 upside down. A velocity of 1 over a step of 0.02 gives 50, or an offset of
            // 0.05 with the default multiplier. The step must not be zero.
            var target = ((velocity / step) - (gravity * ((Vector3.Dot(up, g) + 1f) * 0.5f * _gravityInfluence))) * _offsetMultiplier;
            var length = target.Length();
            // Scaling the whole vector caps its length but keeps its direction.
            return length > _maxOffset ? target * (_maxOffset / length) : target;
        }

        protected override void OnEnable()
        {
            // The flag keeps the handler from being added twice, which would run the limb pass
            // twice.
            if (!_subscribed)
            {
                _animatorModule.OnAnimatorIKAction += OnAnimatorIK;
                _subscribed = true;
            }
        }

        protected override void OnDisable()
        {
            if (_subscribed)
            {
                _animatorModule.OnAnimatorIKAction -= OnAnimatorIK;
                _subscribed = false;
            }
        }

        protected override void OnFixedUpdate()
        {
            var body = _bodyReferences.Rigidbody;
            if (body == null)
            {
                // Without a body the last target stays in force.
                return;
            }

            _offsetTarget = TargetFor(body.Velocity, PhysicsWorld.Of(Host).Gravity, _animatorModule.Root.Up, Time.FixedDeltaTime);
        }

        /// <summary>
        /// The clamp keeps a long frame from overshooting the target; at speed 1, a 0.02 second
        /// frame closes 2% of the gap.
        /// </summary>
        protected override void OnUpdate() =>
            _offsetLerp = Vector3.Lerp(_offsetLerp, _offsetTarget, Math.Clamp(Time.DeltaTime * _lerpSpeed, 0f, 1f));

        protected override void OnLateUpdate()
        {
            var hips = _animatorModule._animator?.GetBoneTransform(HumanBone.Hips);
            if (hips != null)
            {
                hips.Position -= _offsetLerp;
            }
        }

        private void OnAnimatorIK(int layer)
        {
            var animator = _animatorModule._animator;
            if (!_enableIK || animator == null)
            {
                return;
            }

            foreach (var (goal, bone, hand) in Limbs)
            {
                var transform = animator.GetBoneTransform(bone);
                if (transform == null)
                {
                    continue;
                }

                var offset = hand ? _handRotationOffset : _footRotationOffset;
                animator.SetIKPositionWeight(goal, 1f);
                animator.SetIKRotationWeight(goal, 1f);
                // With an offset of 0.05 on X, a hand animated at 1.00 aims for 1.05, and the
                // hips' shift of -0.05 brings it back to 1.00.
                animator.SetIKPosition(goal, transform.Position + _offsetLerp);
                animator.SetIKRotation(goal, transform.Rotation * Quat.Euler(offset));
            }
        }
    }
}

namespace Veltrane.Actors
{
}
