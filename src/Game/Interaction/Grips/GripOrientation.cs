using System.Numerics;
using Zoo.Engine;

namespace Veltrane.VR;

/// <summary>The orientation rules shared by the fixed and linear grips.</summary>
internal static class GripOrientation
{
    /// <summary>A world direction with its component along the grip's own up axis removed.</summary>
    public static Vector3 FlattenOntoGrip(Transform grip, Vector3 direction)
    {
        var local = grip.InverseTransformDirection(direction);
        local.Y = 0f;
        return grip.TransformDirection(local);
    }

    /// <summary>The grab point's up, reversed when upside-down grabs are allowed and the attach point's up points away from it.</summary>
    public static Vector3 Up(Vector3 grabUp, Vector3 attachUp, bool allowUpsideDown) =>
        allowUpsideDown && Vector3.Dot(grabUp, attachUp) < 0f ? -grabUp : grabUp;
}
