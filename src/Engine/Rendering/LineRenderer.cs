/*
 * Holds a polyline's points and look, and is registered with its host's RenderWorld only between
 * OnEnable and OnDisable. GetWorldPositions refills the caller's list; it does not repeat the
 * first point when Loop is set.
 */
using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>A polyline drawn as a camera-facing strip whose width and colour run from start to end.</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = [];

    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public Material? Material { get; set; }

    public int PositionCount
    {
        get => _positions.Length;
        // Growing adds points at the origin, shrinking drops the tail, and a negative count
        // becomes zero.
        set => Array.Resize(ref _positions, Math.Max(0, value));
    }

    public Vector3 GetPosition(int index) => _positions[index];

    /// <summary>
    /// The index must be below PositionCount, or the array access throws.
    /// </summary>
    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public void SetPositions(ReadOnlySpan<Vector3> positions) => _positions = positions.ToArray();

    /// <summary>The points in world space.</summary>
    public void GetWorldPositions(List<Vector3> result)
    {
        result.Clear();
        foreach (var p in _positions)
        {
            // Local points are transformed on each call, so they follow the object.
            result.Add(UseWorldSpace ? p : Transform.TransformPoint(p));
        }
    }

    protected internal override void OnEnable() => RenderWorld.Of(Host).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Host).Remove(this);
}
