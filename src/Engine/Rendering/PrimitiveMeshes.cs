/*
 * Builds the primitive meshes from code and keeps one shared instance of each kind. Every shape
 * method fills a Builder with vertices, normals and texture coordinates, adds triangles by index
 * and ends with Build. Sphere, capsule and the cylinder's side describe a profile as rows from top
 * to bottom, which Lathe turns about the y axis. Callers give corners in any winding, since
 * Builder.Triangle orients each one by an outward direction.
 */
using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>
/// Low-poly primitive meshes with the usual game-engine sizes: cube 1 m, sphere 1 m across, capsule and
/// cylinder 2 m tall and 1 m across (axis y), plane 10 m square facing +y, quad 1 m facing -z.
/// <see cref="Get"/> hands out one shared, read-only-by-convention mesh per kind so repeated primitives draw
/// as one instanced batch; <see cref="Create"/> builds a fresh mesh to modify.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Get indexes this list by the enum's numeric value, so the entries must stay in the order of
    /// PrimitiveType. Each mesh is built on first use.
    /// </summary>
    private static readonly Lazy<Mesh>[] Shared =
    [
        new(() => Create(PrimitiveType.Cube)),
        new(() => Create(PrimitiveType.Sphere)),
        new(() => Create(PrimitiveType.Capsule)),
        new(() => Create(PrimitiveType.Cylinder)),
        new(() => Create(PrimitiveType.Plane)),
        new(() => Create(PrimitiveType.Quad)),
    ];

    /// <summary>The shared mesh of a kind. Do not modify it; take a <see cref="Create"/>d one for that.</summary>
    public static Mesh Get(PrimitiveType type) => Shared[(int)type].Value;

    /// <summary>
    /// The sizes and segment counts here are also those of the shared meshes, which are built
    /// through this method.
    /// </summary>
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Box(Vector3.One),
        PrimitiveType.Sphere => Sphere(0.5f, 12, 8),
        PrimitiveType.Capsule => Capsule(0.5f, 2f, 12, 3),
        PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 12),
        PrimitiveType.Plane => Plane(10f, 10f, 2),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>A box with hard edges (24 vertices, split normals per face).</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new Builder("Cube");
        var h = size / 2;
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // The cross product gives the face's second axis. For size (2, 4, 6) and the +x face,
            // h is (1, 2, 3), so c is (1, 0, 0), du (0, 2, 0) and dv (0, 0, 3), which puts the
            // corners at (1, ±2, ±3).
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            var i0 = b.Add(c - du - dv, n, new Vector2(0, 0));
            var i1 = b.Add(c + du - dv, n, new Vector2(1, 0));
            var i2 = b.Add(c + du + dv, n, new Vector2(1, 1));
            var i3 = b.Add(c - du + dv, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3, n);
        }

        return b.Build();
    }

    /// <summary>
    /// Rows run from the north pole to the south pole, one more than the rings: 8 rings give 9 rows
    /// 22.5 degrees apart, and with 12 segments 9 * 13 = 117 vertices.
    /// </summary>
    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var b = new Builder("Sphere");
        var rows = new List<(float y, float r, float ny, float nr, float v)>();
        for (var i = 0; i <= rings; i++)
        {
            var lat = MathF.PI / 2 - MathF.PI * i / rings;
            rows.Add((MathF.Sin(lat) * radius, MathF.Cos(lat) * radius, MathF.Sin(lat), MathF.Cos(lat), 1f - (float)i / rings));
        }

        Lathe(b, rows, segments, Vector3.Zero);
        return b.Build();
    }

    public static Mesh Capsule(float radius, float height, int segments, int hemisphereRings)
    {
        var b = new Builder("Capsule");
        // Half the length of the straight part, 0.5 for radius 0.5 and height 2. A height below
        // the diameter gives 0, and the shape becomes a sphere.
        var half = MathF.Max(0, height / 2 - radius);
        var rows = new List<(float y, float r, float ny, float nr, float v)>();
        for (var i = 0; i <= hemisphereRings; i++)
        {
            var lat = MathF.PI / 2 * (1f - (float)i / hemisphereRings);
            rows.Add((half + MathF.Sin(lat) * radius, MathF.Cos(lat) * radius, MathF.Sin(lat), MathF.Cos(lat), 0));
        }

        // The equator is added a second time, at -half; the band Lathe builds between the two
        // equator rows is the straight side.
        for (var i = 0; i <= hemisphereRings; i++)
        {
            var lat = -MathF.PI / 2 * i / hemisphereRings;
            rows.Add((-half + MathF.Sin(lat) * radius, MathF.Cos(lat) * radius, MathF.Sin(lat), MathF.Cos(lat), 0));
        }

        // Texture v follows the height, so the texture is not squeezed into the caps: at height 2,
        // y = 0.5 gives 0.75.
        for (var i = 0; i < rows.Count; i++)
        {
            rows[i] = rows[i] with { v = (rows[i].y + height / 2) / height };
        }

        Lathe(b, rows, segments, Vector3.Zero);
        return b.Build();
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var b = new Builder("Cylinder");
        var h = height / 2;
        // Both rows have a purely radial normal, which shades the side as round; the caps below
        // add their own vertices with flat normals, keeping the rim a hard edge.
        Lathe(b, [(h, radius, 0, 1, 1), (-h, radius, 0, 1, 0)], segments, Vector3.Zero);
        foreach (var sign in new[] { 1f, -1f })
        {
            var n = new Vector3(0, sign, 0);
            var centre = b.Add(new Vector3(0, sign * h, 0), n, new Vector2(0.5f, 0.5f));
            // Holds the index of the previous rim vertex, -1 before there is one, so the first rim
            // vertex adds no triangle and segments + 1 of them give one triangle per segment.
            var first = -1;
            for (var s = 0; s <= segments; s++)
            {
                var a = 2 * MathF.PI * s / segments;
                var p = new Vector3(MathF.Cos(a) * radius, sign * h, MathF.Sin(a) * radius);
                var idx = b.Add(p, n, new Vector2(0.5f + MathF.Cos(a) / 2, 0.5f + MathF.Sin(a) / 2));
                if (first >= 0)
                {
                    b.Triangle(centre, idx - 1, idx, n);
                }

                first = idx;
            }
        }

        return b.Build();
    }

    public static Mesh Plane(float width, float depth, int cells)
    {
        var b = new Builder("Plane");
        // At least one cell, as the coordinates below divide by this number.
        cells = Math.Max(1, cells);
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                var u = (float)x / cells;
                var v = (float)z / cells;
                b.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                // Vertices lie row by row, cells + 1 to a row. With 2 cells, x = 1 and z = 1 give
                // i = 4 and the corners 4, 5, 8, 7.
                var i = z * (cells + 1) + x;
                b.Quad(i, i + 1, i + cells + 2, i + cells + 1, Vector3.UnitY);
            }
        }

        return b.Build();
    }

    public static Mesh Quad()
    {
        var b = new Builder("Quad");
        var n = -Vector3.UnitZ;
        var i0 = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        var i1 = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        var i2 = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        var i3 = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3, n);
        return b.Build();
    }

    // Rows of a surface of revolution about y: height, radius, normal's y and radial parts, texture v.
    private static void Lathe(Builder b, List<(float y, float r, float ny, float nr, float v)> rows, int segments, Vector3 centre)
    {
        // Indices are counted from here, so a surface can be added to a builder that already holds
        // vertices.
        var start = b.Count;
        foreach (var row in rows)
        {
            // The last column repeats the first one's position with u = 1 instead of 0; sharing
            // them would run the whole texture backwards across the last segment.
            for (var s = 0; s <= segments; s++)
            {
                var a = 2 * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                b.Add(centre + dir * row.r + new Vector3(0, row.y, 0), Vec3.SafeNormalize(dir * row.nr + new Vector3(0, row.ny, 0)), new Vector2((float)s / segments, row.v));
            }
        }

        var stride = segments + 1;
        for (var r = 0; r + 1 < rows.Count; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                // a and a + 1 lie on the upper row, c and c + 1 below them: with 12 segments,
                // start 0, r = 1 and s = 2 they are 15, 16, 28 and 29.
                var a = start + r * stride + s;
                var c = a + stride;
                // Skip the degenerate halves at the poles.
                var outward = b.Normal(a) + b.Normal(c + 1);
                // On a row without radius neighbouring vertices coincide, and the triangle using
                // two of them has no area. The threshold is above 0 because the cosine at a pole
                // is not exactly 0 in floating point.
                if (rows[r].r > 1e-5f)
                {
                    b.Triangle(a, a + 1, c + 1, outward);
                }

                if (rows[r + 1].r > 1e-5f)
                {
                    b.Triangle(a, c + 1, c, outward);
                }
            }
        }
    }

    /// <summary>
    /// Collects one mesh. Positions, normals and texture coordinates are parallel lists that grow
    /// together in Add, so one index addresses all three.
    /// </summary>
    private sealed class Builder(string name)
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _i = new();

        public int Count => _v.Count;

        public Vector3 Normal(int i) => _n[i];

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p);
            _n.Add(n);
            _uv.Add(uv);
            return _v.Count - 1;
        }

        // Adds a triangle wound so that its front faces the given outward direction.
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            // A negative dot product means the front faces inwards, and swapping two corners turns
            // it round. The outward direction needs only the right side, not unit length.
            if (Vector3.Dot(Mesh.FaceNormal(_v[a], _v[b], _v[c]), outward) < 0)
            {
                (b, c) = (c, b);
            }

            _i.Add(a);
            _i.Add(b);
            _i.Add(c);
        }

        /// <summary>
        /// The corners must go round the outline in order, either way, because the split runs along
        /// the diagonal from a to c.
        /// </summary>
        public void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        public Mesh Build()
        {
            var mesh = new Mesh(name) { Vertices = _v.ToArray() };
            mesh.Normals = _n.ToArray();
            mesh.SetUVs(0, _uv);
            mesh.Triangles = _i.ToArray();
            // Comes after the vertices are set, since the bounds depend on them;
            // OutlineShell.Encloses tests the camera against a mesh's bounds.
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
