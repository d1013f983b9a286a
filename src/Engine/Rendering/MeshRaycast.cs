using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>Where a ray meets a mesh's triangles: distance, points, normal, texture coordinates and triangle.</summary>
public readonly record struct MeshHit(float Distance, Vector3 Point, Vector3 LocalPoint, Vector3 Normal, Vector2 TextureCoord, int Triangle);

/// <summary>Ray casts against the triangles of a mesh (Möller–Trumbore, nearest hit, both faces).</summary>
public static class MeshRaycast
{
    /// <summary>
    /// The nearest hit of <paramref name="ray"/> within <paramref name="maxDistance"/> on <paramref name="mesh"/>
    /// placed by <paramref name="localToWorld"/>; false for a zero-length ray or a mesh without triangles.
    /// </summary>
    public static bool Raycast(Mesh mesh, Matrix4x4 localToWorld, Ray ray, float maxDistance, out MeshHit hit)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || mesh.IsDestroyed || mesh.IndexData.Length < 3 || !Matrix4x4.Invert(localToWorld, out var toLocal))
        {
            return false;
        }

        var o = Vector3.Transform(ray.Origin, toLocal);
        var far = Vector3.Transform(ray.GetPoint(maxDistance), toLocal);
        var d = far - o;
        var v = mesh.VertexData;
        var idx = mesh.IndexData;
        var best = float.MaxValue;
        int bestTri = -1;
        float bu = 0, bv = 0;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            if (Intersect(o, d, v[idx[t]], v[idx[t + 1]], v[idx[t + 2]], out var s, out var u, out var w) && s < best)
            {
                best = s;
                bestTri = t / 3;
                bu = u;
                bv = w;
            }
        }

        if (bestTri < 0)
        {
            return false;
        }

        var i0 = idx[bestTri * 3];
        var i1 = idx[bestTri * 3 + 1];
        var i2 = idx[bestTri * 3 + 2];
        var local = o + d * best;
        var world = Vector3.Transform(local, localToWorld);
        var uv = Vector2.Zero;
        if (mesh.HasUv(0))
        {
            var list = new List<Vector2>();
            mesh.GetUVs(0, list);
            uv = list[i0] * (1 - bu - bv) + list[i1] * bu + list[i2] * bv;
        }

        var n = Vec3.SafeNormalize(Vector3.TransformNormal(Mesh.FaceNormal(v[i0], v[i1], v[i2]), localToWorld));
        hit = new MeshHit(Vector3.Distance(ray.Origin, world), world, local, n, uv, bestTri);
        return true;
    }

    /// <summary>
    /// Möller–Trumbore: the segment <paramref name="o"/> + s <paramref name="d"/> (0 ≤ s ≤ 1) against a triangle;
    /// <paramref name="u"/> and <paramref name="v"/> are the barycentric weights of its second and third corners.
    /// </summary>
    public static bool Intersect(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float s, out float u, out float v)
    {
        s = u = v = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        var inv = 1f / det;
        var t = o - a;
        u = Vector3.Dot(t, p) * inv;
        if (u < 0 || u > 1)
        {
            return false;
        }

        var q = Vector3.Cross(t, e1);
        v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1)
        {
            return false;
        }

        s = Vector3.Dot(e2, q) * inv;
        return s >= 0 && s <= 1;
    }
}
