using System.Numerics;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo.Actors;
using Zoo.Engine;

namespace Veltrane.Zoo.Actors;

/// <summary>The yaw in degrees of a direction's flat part (the fallback's when it has none).</summary>
internal static class MonkeyYaw
{
    public static float Of(Vector3 direction, Vector3 fallback)
    {
        if ((direction.X * direction.X) + (direction.Z * direction.Z) < 1e-8f)
        {
            direction = fallback;
        }

        return MathF.Atan2(direction.X, direction.Z) * Mathx.Rad2Deg;
    }
}
