using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Effects;

/// <summary>
/// Casts rays against the current pose of a skinned renderer: rays queued during a frame are tested together
/// against every posed triangle (rigid parts on their bones, blend shapes applied) on worker threads, and each
/// result is logged when it is ready, a frame later.
/// </summary>
public sealed class SkinnedMeshRaycaster : Component
{
    public SkinnedMeshRenderer? skinnedMeshRenderer;
    public int threadGroupSize = 256;

    // Ray-triangle tests below which a batch runs on the calling thread.
    private const long ParallelWork = 2_000_000;

    private readonly List<RayCommand> pendingRays = new();
    private readonly List<(Task<HitResult[]> Task, int Count)> readbackRequests = new();
    private readonly Mesh _baked = new("Raycast Pose");
    private Vector3[] _posed = [];
    private int[] _indices = [];

    /// <summary>The results delivered last, in ray order.</summary>
    public IReadOnlyList<HitResult> LastResults { get; private set; } = [];

    /// <summary>Thread groups of the last dispatch (rays / group width, rounded up).</summary>
    public int LastGroups { get; private set; }

    public int PendingRays => pendingRays.Count;

    /// <summary>Queues a world-space ray for the next dispatch.</summary>
    public void ScheduleRaycast(Ray ray)
    {
        var toRoot = RootSpace().WorldToLocalMatrix;
        var origin = Vector3.Transform(ray.Origin, toRoot);
        var dir = Vector3.TransformNormal(ray.Direction, toRoot);
        pendingRays.Add(new RayCommand(origin, dir.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(dir)));
    }

    /// <summary>Picks up finished results (newest first), then dispatches the rays queued so far. Runs after every frame's updates.</summary>
    public void Tick()
    {
        for (var i = readbackRequests.Count - 1; i >= 0; i--)
        {
            var (task, count) = readbackRequests[i];
            if (!task.IsCompleted)
            {
                continue;
            }

            readbackRequests.RemoveAt(i);
            if (!task.IsCompletedSuccessfully)
            {
                Log.Error("AsyncGPUReadback error while reading raycast results.");
                continue;
            }

#pragma warning disable RS0030 // The cast has completed: its result is there, nothing waits.
            var results = task.Result;
#pragma warning restore RS0030
            for (var r = 0; r < count; r++)
            {
                var h = results[r];
                Log.Info(h.hit == 1 ? $"Hit at distance {h.distance} at position {h.position}, normal {h.normal}" : "No hit");
            }

            LastResults = results;
        }

        Dispatch();
    }

    protected override void OnLateUpdate() => Tick();

    protected override void OnDestroy() => _baked.Destroy();

    private Transform RootSpace() => skinnedMeshRenderer?.RootBone ?? skinnedMeshRenderer?.Transform ?? Transform;

    private void Dispatch()
    {
        if (pendingRays.Count == 0 || skinnedMeshRenderer == null || skinnedMeshRenderer.IsDestroyed)
        {
            return;
        }

        // The pose of this frame, in the root bone's space.
        PoseTriangles(skinnedMeshRenderer);
        var clusters = Clusters(skinnedMeshRenderer, _posed, _indices);
        var rays = pendingRays.ToArray();
        pendingRays.Clear();
        LastGroups = (rays.Length + Math.Max(1, threadGroupSize) - 1) / Math.Max(1, threadGroupSize);
        var posed = _posed;
        var indices = _indices;
        // Small batches are cheaper on this thread than handed to workers; either way the results wait for the next frame.
        var work = (long)rays.Length * (indices.Length / 3);
        var task = work < ParallelWork ? Task.FromResult(Cast(rays, posed, indices, clusters, false)) : Task.Run(() => Cast(rays, posed, indices, clusters, true));
        readbackRequests.Add((task, rays.Length));
    }

    /// <summary>The nearest hit of each ray among the triangles (Möller–Trumbore, both faces).</summary>
    public static HitResult[] Cast(RayCommand[] rays, Vector3[] vertices, int[] indices, bool parallel = true) =>
        Cast(rays, vertices, indices, [new Cluster(0, indices.Length, Bounds.FromMinMax(new Vector3(float.MinValue), new Vector3(float.MaxValue)))], parallel);

    /// <summary>The same, skipping the triangles of every cluster whose box the ray misses or meets beyond its best hit.</summary>
    public static HitResult[] Cast(RayCommand[] rays, Vector3[] vertices, int[] indices, Cluster[] clusters, bool parallel)
    {
        var results = new HitResult[rays.Length];
        Parallel.For(0, rays.Length, new ParallelOptions { MaxDegreeOfParallelism = parallel ? -1 : 1 }, r =>
        {
            var ray = rays[r];
            if (ray.direction == Vector3.Zero)
            {
                return;
            }

            var best = float.MaxValue;
            var bestTri = -1;
            var far = ray.direction * 1e4f;
            var probe = new Ray(ray.origin, ray.direction);
            foreach (var c in clusters)
            {
                if (!c.Box.IntersectRay(probe, out var enter) || enter * 1e-4f > best)
                {
                    continue;
                }

                for (var t = c.Start; t + 2 < c.Start + c.Count; t += 3)
                {
                    if (MeshRaycast.Intersect(ray.origin, far, vertices[indices[t]], vertices[indices[t + 1]], vertices[indices[t + 2]], out var s, out _, out _) && s < best)
                    {
                        best = s;
                        bestTri = t;
                    }
                }
            }

            if (bestTri >= 0)
            {
                var a = vertices[indices[bestTri]];
                var n = Vec3.SafeNormalize(Vector3.Cross(vertices[indices[bestTri + 1]] - a, vertices[indices[bestTri + 2]] - a));
                var d = best * 1e4f;
                results[r] = new HitResult(1, d, ray.origin + ray.direction * d, n);
            }
        });
        return results;
    }

    // A skin is posed straight into reused arrays; an unskinned shared mesh (with its blend shapes) goes through the renderer's bake.
    private void PoseTriangles(SkinnedMeshRenderer renderer)
    {
        var toRoot = RootSpace().WorldToLocalMatrix;
        if (renderer.IsSkinned && renderer.SharedMesh is { VertexCount: > 0 } skinned)
        {
            // The posed skin as drawn (blend shapes applied, every vertex placed by its bones), into reused arrays.
            if (_posed.Length != skinned.VertexCount)
            {
                _posed = new Vector3[skinned.VertexCount];
            }

            renderer.SkinVertices(_posed, default);
            for (var i = 0; i < _posed.Length; i++)
            {
                _posed[i] = Vector3.Transform(_posed[i], toRoot);
            }

            if (_indices.Length != skinned.IndexData.Length)
            {
                _indices = skinned.IndexData.ToArray();
            }

            return;
        }

        if (renderer.SharedMesh is { VertexCount: > 0 })
        {
            renderer.BakeMesh(_baked);
            var m = renderer.Transform.LocalToWorldMatrix * toRoot;
            var v = _baked.VertexData;
            if (_posed.Length != v.Length)
            {
                _posed = new Vector3[v.Length];
            }

            for (var i = 0; i < v.Length; i++)
            {
                _posed[i] = Vector3.Transform(v[i], m);
            }

            _indices = _baked.IndexData.ToArray();
            return;
        }

        _posed = [];
        _indices = [];
    }

    // The clusters of the posed triangles, each with its posed box: runs of a welded skin, or the whole baked mesh.
    private static Cluster[] Clusters(SkinnedMeshRenderer renderer, Vector3[] posed, int[] indices)
    {
        var counts = new List<int>();
        if (renderer.IsSkinned && renderer.SharedMesh is { VertexCount: > 0 } skinned)
        {
            // A welded skin lists its parts' triangles part by part: runs of 48 triangles stay close together.
            for (var left = skinned.IndexData.Length; left > 0; left -= 144)
            {
                counts.Add(Math.Min(144, left));
            }
        }
        else if (renderer.SharedMesh is { VertexCount: > 0 } shared)
        {
            counts.Add(shared.IndexData.Length);
        }

        if (counts.Sum() != indices.Length)
        {
            counts.Clear();
            counts.Add(indices.Length);
        }

        var result = new Cluster[counts.Count];
        var start = 0;
        for (var c = 0; c < counts.Count; c++)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = start; i < start + counts[c]; i++)
            {
                min = Vector3.Min(min, posed[indices[i]]);
                max = Vector3.Max(max, posed[indices[i]]);
            }

            var box = counts[c] == 0 ? default : Bounds.FromMinMax(min, max);
            box.Expand(1e-4f);
            result[c] = new Cluster(start, counts[c], box);
            start += counts[c];
        }

        return result;
    }

    /// <summary>A run of triangle indices and the box around them.</summary>
    public readonly record struct Cluster(int Start, int Count, Bounds Box);
}
