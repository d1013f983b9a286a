using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>What one camera sees in a frame, ready for the backend: its matrices and the draws that passed culling.</summary>
public sealed class CameraView
{
    internal CameraView(Camera camera) => Camera = camera;

    public Camera Camera { get; }

    public Vector3 Position { get; internal set; }

    public Matrix4x4 View { get; internal set; }

    public Matrix4x4 Projection { get; internal set; }

    public Plane[] Planes { get; } = new Plane[Frustum.PlaneCount];

    /// <summary>Opaque draws, grouped by material then mesh.</summary>
    public List<DrawItem> Opaque { get; } = new();

    /// <summary>Transparent draws, far to near.</summary>
    public List<DrawItem> Transparent { get; } = new();

    public List<OutlineItem> Outlines { get; } = new();

    internal void Reset()
    {
        Opaque.Clear();
        Transparent.Clear();
        Outlines.Clear();
    }
}
