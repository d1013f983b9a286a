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

            var results = task.Result;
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
        skinnedMeshRenderer.BakeMesh(_baked);
        var toRoot = skinnedMeshRenderer.Transform.LocalToWorldMatrix * RootSpace().WorldToLocalMatrix;
        var v = _baked.VertexData;
        if (_posed.Length != v.Length)
        {
            _posed = new Vector3[v.Length];
        }

        for (var i = 0; i < v.Length; i++)
        {
            _posed[i] = Vector3.Transform(v[i], toRoot);
        }

        _indices = _baked.IndexData.ToArray();
        var rays = pendingRays.ToArray();
        pendingRays.Clear();
        LastGroups = (rays.Length + Math.Max(1, threadGroupSize) - 1) / Math.Max(1, threadGroupSize);
        var posed = _posed;
        var indices = _indices;
        readbackRequests.Add((Task.Run(() => Cast(rays, posed, indices)), rays.Length));
    }

    /// <summary>The nearest hit of each ray among the triangles (Möller–Trumbore, both faces).</summary>
    public static HitResult[] Cast(RayCommand[] rays, Vector3[] vertices, int[] indices)
    {
        var results = new HitResult[rays.Length];
        Parallel.For(0, rays.Length, r =>
        {
            var ray = rays[r];
            if (ray.direction == Vector3.Zero)
            {
                return;
            }

            var best = float.MaxValue;
            var bestTri = -1;
            var far = ray.direction * 1e4f;
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                if (MeshRaycast.Intersect(ray.origin, far, vertices[indices[t]], vertices[indices[t + 1]], vertices[indices[t + 2]], out var s, out _, out _) && s < best)
                {
                    best = s;
                    bestTri = t;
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
}
