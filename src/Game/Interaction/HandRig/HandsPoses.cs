using System.Buffers;
using System.Numerics;
using Zoo.Engine;

namespace Veltrane.VR;

/// <summary>A recorded pair of hand poses (an authored asset): the local bone poses of each finger of both hands.</summary>
public sealed class HandsPoses
{
    public HandPose HandLeft;
    public HandPose HandRight;

    public HandsPoses()
    {
    }

    public HandsPoses(string name) => Name = name;

    public HandsPoses(string name, HandPose handLeft, HandPose handRight)
    {
        Name = name;
        HandLeft = handLeft;
        HandRight = handRight;
    }

    public string Name { get; set; } = string.Empty;

    public override string ToString() => Name;

    /// <summary>One bone's local position, rotation and scale, in its parent's space.</summary>
    public struct BonePose
    {
        public Vector3 localPosition;
        public Quaternion localRotation;
        public Vector3 localScale;

        public BonePose(Vector3 localPosition, Quaternion localRotation, Vector3 localScale)
        {
            this.localPosition = localPosition;
            this.localRotation = localRotation;
            this.localScale = localScale;
        }

        /// <summary>The current local pose of <paramref name="transform"/>.</summary>
        public BonePose(Transform transform)
        {
            ArgumentNullException.ThrowIfNull(transform);
            localPosition = transform.LocalPosition;
            localRotation = transform.LocalRotation;
            localScale = transform.LocalScale;
        }

        /// <summary>Blends two poses; <paramref name="progress"/> is not clamped (values past 1 extrapolate).</summary>
        public static BonePose Lerp(BonePose from, BonePose to, float progress) => new(
            from.localPosition + ((to.localPosition - from.localPosition) * progress),
            Quat.SlerpUnclamped(from.localRotation, to.localRotation, progress),
            from.localScale + ((to.localScale - from.localScale) * progress));

        /// <summary>Blends from this pose towards <paramref name="to"/>.</summary>
        public readonly BonePose Lerp(BonePose to, float progress) => Lerp(this, to, progress);

        /// <summary>Writes the chosen parts of this pose into the local values of <paramref name="transform"/>.</summary>
        public readonly void ApplyState(Transform transform, bool usePosition, bool useRotation, bool useScale)
        {
            if (usePosition)
            {
                transform.LocalPosition = localPosition;
            }

            if (useRotation)
            {
                transform.LocalRotation = localRotation;
            }

            if (useScale)
            {
                transform.LocalScale = localScale;
            }
        }
    }

    /// <summary>
    /// The bone poses of one hand, finger by finger from the root bone to the tip. A pose made with
    /// <see cref="HandPose(bool)"/> rents its arrays from a shared pool and gives them back on <see cref="Dispose"/>.
    /// </summary>
    public struct HandPose : IDisposable
    {
        /// <summary>Bones blended per finger, and for the thumb.</summary>
        public const int FingerBones = 4;
        public const int ThumbBones = 3;

        // The bone arrays of each host's poses: a pose rents from the pool of the game it is made in.
        private static readonly HostLocal<BoneArrays> _pools = new(static () => new BoneArrays());

        private BoneArrays? _owner;

        public BonePose[] index;
        public BonePose[] middle;
        public BonePose[] ring;
        public BonePose[] pinky;
        public BonePose[] thumb;
        public bool wasManuallyCreated;

        /// <summary>Rents the five bone arrays (a rented array may be longer than asked). The flag is not used.</summary>
        public HandPose(bool flag)
        {
            _ = flag;
            wasManuallyCreated = true;
            var owner = _owner = _pools.Current;
            index = owner.Rent(FingerBones);
            middle = owner.Rent(FingerBones);
            ring = owner.Rent(FingerBones);
            pinky = owner.Rent(FingerBones);
            thumb = owner.Rent(ThumbBones);
        }

        /// <summary>An authored pose over the given arrays (not pooled).</summary>
        public HandPose(BonePose[] index, BonePose[] middle, BonePose[] ring, BonePose[] pinky, BonePose[] thumb)
        {
            this.index = index;
            this.middle = middle;
            this.ring = ring;
            this.pinky = pinky;
            this.thumb = thumb;
            wasManuallyCreated = false;
            _owner = null;
        }

        /// <summary>Pooled bone arrays of the running game rented now and not yet given back (for diagnostics).</summary>
        public static int RentedArrayCount => _pools.Current.RentedCount;

        /// <summary>Pooled bone arrays of <paramref name="host"/>'s game rented now and not yet given back.</summary>
        public static int RentedArrayCountOf(GameHost host) => _pools.Of(host).RentedCount;

        /// <summary>Returns the arrays of a pose made with <see cref="HandPose(bool)"/>; a second call does nothing.</summary>
        public void Dispose()
        {
            if (!wasManuallyCreated)
            {
                return;
            }

            wasManuallyCreated = false;
            var owner = _owner;
            if (owner == null)
            {
                return;
            }

            owner.Return(index);
            owner.Return(middle);
            owner.Return(ring);
            owner.Return(pinky);
            owner.Return(thumb);
        }

        /// <summary>Copies each finger of <paramref name="sourcePose"/>, over the source array's length, into this pose.</summary>
        public readonly void CopyFrom(HandPose sourcePose)
        {
            Copy(sourcePose.index, index);
            Copy(sourcePose.middle, middle);
            Copy(sourcePose.ring, ring);
            Copy(sourcePose.pinky, pinky);
            Copy(sourcePose.thumb, thumb);
        }

        /// <summary>
        /// Writes into <paramref name="result"/> the blend from <paramref name="from"/> to <paramref name="to"/> with one
        /// progress per finger: four bones per finger and three for the thumb, never more. Returns <paramref name="result"/>.
        /// </summary>
        public static HandPose Lerp(HandPose result, HandPose from, HandPose to, float indexProgress, float middleProgress, float ringProgress, float pinkyProgress, float thumbProgress)
        {
            LerpFinger(result.index, from.index, to.index, indexProgress, FingerBones);
            LerpFinger(result.middle, from.middle, to.middle, middleProgress, FingerBones);
            LerpFinger(result.ring, from.ring, to.ring, ringProgress, FingerBones);
            LerpFinger(result.pinky, from.pinky, to.pinky, pinkyProgress, FingerBones);
            LerpFinger(result.thumb, from.thumb, to.thumb, thumbProgress, ThumbBones);
            return result;
        }

        /// <summary>Blends from this pose towards <paramref name="to"/> with one progress per finger.</summary>
        public readonly HandPose Lerp(HandPose result, HandPose to, float indexProgress, float middleProgress, float ringProgress, float pinkyProgress, float thumbProgress) =>
            Lerp(result, this, to, indexProgress, middleProgress, ringProgress, pinkyProgress, thumbProgress);

        /// <summary>Blends with the curls of index, middle, ring, pinky and thumb (elements 0 to 4).</summary>
        public readonly HandPose Lerp(HandPose result, HandPose to, float[] fingerCurls)
        {
            ArgumentNullException.ThrowIfNull(fingerCurls);
            float Curl(int i) => i < fingerCurls.Length ? fingerCurls[i] : 0f;
            return Lerp(result, this, to, Curl(0), Curl(1), Curl(2), Curl(3), Curl(4));
        }

        /// <summary>Blends every finger with one progress.</summary>
        public readonly HandPose Lerp(HandPose result, HandPose to, float progress) =>
            Lerp(result, this, to, progress, progress, progress, progress, progress);

        // One game's pooled bone arrays. A copy of a pose value shares its arrays, so the arrays handed out and not yet
        // returned are remembered: a second dispose through another copy must not put the same array back twice (the
        // pool would then rent one array to two poses).
        private sealed class BoneArrays
        {
            private readonly ArrayPool<BonePose> _pool = ArrayPool<BonePose>.Create(FingerBones, 5);
            private readonly HashSet<BonePose[]> _rented = new(ReferenceEqualityComparer.Instance);

            public int RentedCount
            {
                get
                {
                    lock (_rented)
                    {
                        return _rented.Count;
                    }
                }
            }

            public BonePose[] Rent(int length)
            {
                var array = _pool.Rent(length);
                lock (_rented)
                {
                    _rented.Add(array);
                }

                return array;
            }

            public void Return(BonePose[]? array)
            {
                if (array == null)
                {
                    return;
                }

                bool wasRented;
                lock (_rented)
                {
                    wasRented = _rented.Remove(array);
                }

                if (wasRented)
                {
                    _pool.Return(array, clearArray: false);
                }
            }
        }

        private static void Copy(BonePose[]? source, BonePose[]? destination)
        {
            if (source == null || destination == null)
            {
                return;
            }

            Array.Copy(source, destination, Math.Min(source.Length, destination.Length));
        }

        private static void LerpFinger(BonePose[]? result, BonePose[]? from, BonePose[]? to, float progress, int bones)
        {
            if (result == null || from == null || to == null)
            {
                return;
            }

            var n = Math.Min(bones, Math.Min(result.Length, Math.Min(from.Length, to.Length)));
            for (var k = 0; k < n; k++)
            {
                result[k] = BonePose.Lerp(from[k], to[k], progress);
            }
        }
    }
}
