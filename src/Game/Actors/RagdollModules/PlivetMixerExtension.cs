using System.Numerics;
using Trelvon;
using Zoo.Engine;
using Zoo.Engine.Physics;

namespace Veltrane.Actors;

/// <summary>Forces on every bone of a ragdoll, weighted by each bone's distance from a point.</summary>
public static class PlivetMixerExtension
{
    /// <summary>Bones a metre or more from the point get nothing; the weight falls with the squared distance.</summary>
    public static void AddForce(this PlivetMixer mixer, Vector3 force, Vector3 point, ForceMode forceMode)
    {
        foreach (var bone in mixer.bones)
        {
            if (bone.rigidbody is not { } rb)
            {
                continue;
            }

            var w = 1f - MathF.Min(1f, Vector3.DistanceSquared(point, rb.Position));
            if (w > 0f)
            {
                rb.AddForce(force * w, forceMode);
            }
        }
    }

    /// <summary>
    /// A positive force pulls bones toward the point, a negative one pushes them away; the squared distance is
    /// divided by the radius itself, so the effect ends at √radius.
    /// </summary>
    public static void Explosion(this PlivetMixer mixer, Vector3 point, float radius, float force, ForceMode forceMode)
    {
        foreach (var bone in mixer.bones)
        {
            if (bone.rigidbody is not { } rb)
            {
                continue;
            }

            var d = point - rb.Position;
            var length = d.Length();
            var dir = length > 0.00001f ? d / length : Vector3.Zero;
            var w = 1f - Mathx.Clamp01(length * length / radius);
            if (w > 0f)
            {
                rb.AddForce(dir * force * w, forceMode);
            }
        }
    }
}
