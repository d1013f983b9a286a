/*
 * Stands in for a real camera with fixed axes and simple arithmetic, so expected results can be
 * worked out by hand. Projection, unprojection and frustum planes are computed separately, and
 * setting Viewport replaces the projected answer for every point.
 */
using System.Numerics;
using GeneralTools;
using Zoo.Engine;
using Plane = Zoo.Engine.Plane;

namespace Zoo.Game.Tests.GeneralTools;

/// <summary>A camera at the origin looking along +z with a 90° frustum; its viewport answer can be fixed.</summary>
internal sealed class FakeCamera : ICameraView
{
    public Vector3 Position { get; set; }

    public Quaternion Rotation => Quaternion.Identity;

    public Vector3 Forward => Vector3.UnitZ;

    public int PixelWidth => 800;

    public int PixelHeight => 600;

    public Vector3? Viewport { get; set; }

    /// <summary>
    /// At z = 10, x = 5 gives 0.5 + 5 / 20 = 0.75, and x = z gives 1, the right edge of the 90°
    /// view.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world) => Viewport ?? new Vector3(0.5f + world.X / (2 * world.Z), 0.5f + world.Y / (2 * world.Z), world.Z);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => new(screen.X / PixelWidth - 0.5f, screen.Y / PixelHeight - 0.5f, screen.Z);

    public void GetFrustumPlanes(Span<Plane> planes)
    {
        var p = Position;
        // Normals point into the frustum: left, right, bottom, top, then near at 0.1 and far at
        // 1000.
        planes[0] = new Plane(Vector3.Normalize(new Vector3(1, 0, 1)), p);
        planes[1] = new Plane(Vector3.Normalize(new Vector3(-1, 0, 1)), p);
        planes[2] = new Plane(Vector3.Normalize(new Vector3(0, 1, 1)), p);
        planes[3] = new Plane(Vector3.Normalize(new Vector3(0, -1, 1)), p);
        planes[4] = new Plane(Vector3.UnitZ, p + new Vector3(0, 0, 0.1f));
        planes[5] = new Plane(-Vector3.UnitZ, p + new Vector3(0, 0, 1000));
    }
}
