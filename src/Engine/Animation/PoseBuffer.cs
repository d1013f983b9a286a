/*
 * Collects weighted samples of bone channels into sums and turns them into one pose that can be
 * layered over others. A pass sizes and clears the buffer, adds samples with the Add methods, then
 * calls Normalize once. Override, Additive and AddPose read a source that has already been
 * normalised. The weight arrays double as flags: zero means the channel was not animated, so its
 * value is taken as rest (zero offset, identity rotation, scale one).
 */
using System.Numerics;

namespace Zoo.Engine.Animation;

/// <summary>
/// A pose of an animator's animated bones in rest-relative form (position offset, rotation after rest, scale factor),
/// accumulated from weighted samples. A channel whose weight stays 0 was not animated and is not written.
/// </summary>
internal sealed class PoseBuffer
{
    public Vector3[] Position = Array.Empty<Vector3>();
    public Vector4[] Rotation = Array.Empty<Vector4>();
    public Vector3[] Scale = Array.Empty<Vector3>();
    public float[] PositionWeight = Array.Empty<float>();
    public float[] RotationWeight = Array.Empty<float>();
    public float[] ScaleWeight = Array.Empty<float>();

    public int Count { get; private set; }

    /// <summary>
    /// Keeps the slots that fit and returns early on an equal count, so old sums survive; Clear is
    /// what empties them before a new accumulation.
    /// </summary>
    public void Resize(int count)
    {
        if (count == Count)
        {
            return;
        }

        Array.Resize(ref Position, count);
        Array.Resize(ref Rotation, count);
        Array.Resize(ref Scale, count);
        Array.Resize(ref PositionWeight, count);
        Array.Resize(ref RotationWeight, count);
        Array.Resize(ref ScaleWeight, count);
        Count = count;
    }

    public void Clear()
    {
        Array.Clear(Position);
        Array.Clear(Rotation);
        Array.Clear(Scale);
        Array.Clear(PositionWeight);
        Array.Clear(RotationWeight);
        Array.Clear(ScaleWeight);
    }

    public void AddPosition(int slot, Vector3 value, float weight)
    {
        Position[slot] += value * weight;
        PositionWeight[slot] += weight;
    }

    public void AddRotation(int slot, Quaternion value, float weight)
    {
        var v = new Vector4(value.X, value.Y, value.Z, value.W);
        var acc = Rotation[slot];
        // A quaternion and its negation are the same rotation, so a sample pointing away from the
        // sum is flipped; otherwise the two would cancel instead of blending. The first sample
        // meets a zero sum, gives a dot of 0 and is kept as it is.
        if (Vector4.Dot(acc, v) < 0f)
        {
            v = -v;
        }

        Rotation[slot] = acc + v * weight;
        RotationWeight[slot] += weight;
    }

    public void AddScale(int slot, Vector3 value, float weight)
    {
        Scale[slot] += value * weight;
        ScaleWeight[slot] += weight;
    }

    /// <summary>Turns the weighted sums into a pose: shortfalls toward weight 1 are filled with the rest pose.</summary>
    public void Normalize()
    {
        for (var i = 0; i < Count; i++)
        {
            var w = PositionWeight[i];
            // A shortfall needs no filling here because the rest offset is zero: an offset of 2 at
            // weight 0.25 sums to 0.5, which is already the blend with rest. The weights are left
            // unchanged, so a second call would divide again.
            if (w > 1f)
            {
                Position[i] /= w;
            }

            w = RotationWeight[i];
            if (w > 0f)
            {
                var acc = Rotation[i];
                if (w < 1f)
                {
                    // The missing weight goes to the identity rotation, with its sign matched to
                    // the sum so that it adds up: W of -0.5 at weight 0.5 becomes -1, not 0.
                    acc.W += acc.W < 0f ? -(1f - w) : 1f - w;
                }

                var length = acc.Length();
                // Samples that nearly cancel leave no usable direction, so the slot falls back to
                // identity rather than dividing by almost zero.
                Rotation[i] = length > 1e-8f ? acc / length : new Vector4(0f, 0f, 0f, 1f);
            }

            w = ScaleWeight[i];
            if (w > 0f)
            {
                var s = Scale[i];
                if (w < 1f)
                {
                    // Rest scale is one, so the missing weight is added as such: scale 2 at weight
                    // 0.25 sums to 0.5 and ends as 1.25.
                    s += new Vector3(1f - w);
                }
                else if (w > 1f)
                {
                    s /= w;
                }

                Scale[i] = s;
            }
        }
    }

    /// <summary>Adds another normalised pose into this accumulating one, by weight.</summary>
    public void AddPose(PoseBuffer other, float weight)
    {
        for (var i = 0; i < Count; i++)
        {
            // The other pose's weight only tells whether the channel is animated; its value
            // already includes the rest share, so the caller's weight alone scales it.
            if (other.PositionWeight[i] > 0f)
            {
                AddPosition(i, other.Position[i], weight);
            }

            if (other.RotationWeight[i] > 0f)
            {
                var r = other.Rotation[i];
                AddRotation(i, new Quaternion(r.X, r.Y, r.Z, r.W), weight);
            }

            if (other.ScaleWeight[i] > 0f)
            {
                AddScale(i, other.Scale[i], weight);
            }
        }
    }

    public void CopyFrom(PoseBuffer other)
    {
        Resize(other.Count);
        Array.Copy(other.Position, Position, Count);
        Array.Copy(other.Rotation, Rotation, Count);
        Array.Copy(other.Scale, Scale, Count);
        Array.Copy(other.PositionWeight, PositionWeight, Count);
        Array.Copy(other.RotationWeight, RotationWeight, Count);
        Array.Copy(other.ScaleWeight, ScaleWeight, Count);
    }

    /// <summary>Blends a normalised layer pose over this normalised pose (override), with a weight per slot.</summary>
    public void Override(PoseBuffer layer, float weight, bool[]? mask)
    {
        for (var i = 0; i < Count; i++)
        {
            // A non-null mask is indexed by slot and must cover Count. Masked slots keep the pose
            // below untouched.
            var w = mask == null || mask[i] ? weight : 0f;
            if (w <= 0f)
            {
                continue;
            }

            if (layer.PositionWeight[i] > 0f)
            {
                var below = PositionWeight[i] > 0f ? Position[i] : Vector3.Zero;
                Position[i] = Vector3.Lerp(below, layer.Position[i], w);
                // The result is now a complete value, so its weight becomes 1 and later layers
                // blend over it instead of over rest.
                PositionWeight[i] = 1f;
            }

            if (layer.RotationWeight[i] > 0f)
            {
                var below = RotationWeight[i] > 0f ? ToQuaternion(Rotation[i]) : Quaternion.Identity;
                Rotation[i] = ToVector(Quaternion.Slerp(below, ToQuaternion(layer.Rotation[i]), w));
                RotationWeight[i] = 1f;
            }

            if (layer.ScaleWeight[i] > 0f)
            {
                var below = ScaleWeight[i] > 0f ? Scale[i] : Vector3.One;
                Scale[i] = Vector3.Lerp(below, layer.Scale[i], w);
                ScaleWeight[i] = 1f;
            }
        }
    }

    /// <summary>Adds a normalised layer pose's offsets from rest on top of this normalised pose, by weight.</summary>
    public void Additive(PoseBuffer layer, float weight, bool[]? mask)
    {
        for (var i = 0; i < Count; i++)
        {
            var w = mask == null || mask[i] ? weight : 0f;
            if (w <= 0f)
            {
                continue;
            }

            if (layer.PositionWeight[i] > 0f)
            {
                var below = PositionWeight[i] > 0f ? Position[i] : Vector3.Zero;
                Position[i] = below + layer.Position[i] * w;
                PositionWeight[i] = 1f;
            }

            if (layer.RotationWeight[i] > 0f)
            {
                var below = RotationWeight[i] > 0f ? ToQuaternion(Rotation[i]) : Quaternion.Identity;
                var delta = Quaternion.Slerp(Quaternion.Identity, ToQuaternion(layer.Rotation[i]), w);
                // The delta stands on the right, so it turns the bone within the frame of the pose
                // below; normalising stops rounding errors from building up over layers.
                Rotation[i] = ToVector(Quaternion.Normalize(below * delta));
                RotationWeight[i] = 1f;
            }

            if (layer.ScaleWeight[i] > 0f)
            {
                var below = ScaleWeight[i] > 0f ? Scale[i] : Vector3.One;
                // Scales combine by multiplying: 2 below and a layer factor of 1.5 at weight 0.5
                // give 2 * 1.25 = 2.5.
                Scale[i] = below * Vector3.Lerp(Vector3.One, layer.Scale[i], w);
                ScaleWeight[i] = 1f;
            }
        }
    }

    public static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
