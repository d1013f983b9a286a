using System.Numerics;
using Zoo.Engine;
using Plane = Zoo.Engine.Plane;

namespace GeneralTools;

/// <summary>
/// What the general tools need of a camera: its pose, its screen size, the world-to-viewport and screen-to-world
/// conversions and its frustum planes (facing inwards). The renderer supplies the main camera through
/// <see cref="VLQ.Utilities.MainCamera"/> and as the host service <c>ICameraView</c>.
/// </summary>
public interface ICameraView
{
    Vector3 Position { get; }

    Quaternion Rotation { get; }

    Vector3 Forward { get; }

    int PixelWidth { get; }

    int PixelHeight { get; }

    /// <summary>Viewport position (0..1 across the view, bottom-left origin) and the depth in front of the camera.</summary>
    Vector3 WorldToViewportPoint(Vector3 world);

    /// <summary>World point of a screen position (x, y in pixels) at depth z in front of the camera.</summary>
    Vector3 ScreenToWorldPoint(Vector3 screen);

    /// <summary>Writes the six frustum planes (left, right, bottom, top, near, far); inside is a non-negative distance.</summary>
    void GetFrustumPlanes(Span<Plane> planes);
}
