/*
 * Builds a convex hull shape for the physics engine from a private copy of a vertex list.
 * SetVertices swaps the copy and reports the change; CreateGeometry scales the points, rejects
 * sets that cannot form a solid, and hands the rest to Jitter as a point cloud.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zoo.Engine.Physics;

/// <summary>
/// A convex hull of a point set (local units). Concave meshes are not supported: the hull of their vertices
/// is used, with one warning.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    /// <summary>
    /// Does not affect the geometry: CreateGeometry builds the hull either way.
    /// </summary>
    private bool _convex = true;
    /// <summary>
    /// Stays set once raised, so toggling Convex does not repeat the warning.
    /// </summary>
    private bool _concaveWarned;

    /// <summary>The vertices the hull is built from (a copy is kept).</summary>
    public IReadOnlyList<Vector3> Vertices => _vertices;

    public bool Convex
    {
        get => _convex;
        set
        {
            _convex = value;
            if (!value && !_concaveWarned)
            {
                _concaveWarned = true;
                Log.Warning($"MeshCollider on '{SceneObject?.Name}': concave meshes are not supported; the convex hull is used.");
            }
        }
    }

    public void SetVertices(IReadOnlyList<Vector3> vertices)
    {
        var copy = new Vector3[vertices.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = vertices[i];
        }

        // Replaced as a whole, never edited in place, and assigned before GeometryChanged because
        // CreateGeometry reads it.
        _vertices = copy;
        ErrorLogged = false;
        GeometryChanged();
    }

    /// <summary>
    /// On failure returns null with the reason in error; on success error is null.
    /// </summary>
    internal override RigidBodyShape? CreateGeometry(Vector3 scale, out string? error)
    {
        // A tetrahedron, the smallest solid, has four corners.
        if (_vertices.Length < 4)
        {
            error = $"needs at least 4 vertices, has {_vertices.Length}";
            return null;
        }

        var points = new JVector[_vertices.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < points.Length; i++)
        {
            // Checked after scaling, so a bad scale or an overflow is caught as well as a bad
            // vertex.
            var v = _vertices[i] * scale;
            if (!Vec3.IsFinite(v))
            {
                error = "has a non-finite vertex";
                return null;
            }

            points[i] = v;
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        // Size of the scaled bounding box; a scale with Z = 0, for example, gives extent.Z = 0.
        var extent = max - min;
        if (extent.X <= PhysicsWorld.MinimumExtent || extent.Y <= PhysicsWorld.MinimumExtent || extent.Z <= PhysicsWorld.MinimumExtent)
        {
            error = $"is flat or empty (extent {extent})";
            return null;
        }

        error = null;
        return new PointCloudShape(points);
    }
}
