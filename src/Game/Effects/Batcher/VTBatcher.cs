/*
 * Merges the elements of registered groups into one mesh per group, redoing the work only for
 * groups that report a change or whose data hash differs. The frame hook calls BatchMeshes, which
 * applies queued registrations, lets each group append to shared element and hash lists, settles
 * its state, then merges each queued slice through MeshMerge. Those lists are scratch space,
 * cleared when a loop starts. CreateSingleMeshBatch uses neither groups nor lists and merges
 * straight away. The thread that constructs the batcher is the only one from which that direct
 * merge is accepted.
 */
using System.Diagnostics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Batcher;

/// <summary>
/// The mesh batcher of one host: merges meshes on request (<see cref="CreateSingleMeshBatch(Mesh[], System.Numerics.Matrix4x4[], Transform, int, Mesh, bool, bool)"/>)
/// and, before each frame is drawn, runs the group loop: every registered <see cref="IBatchGroup"/> says whether
/// its elements changed, and each changed group's elements are merged into that group's one mesh.
/// </summary>
public sealed partial class VTBatcher
{
    /// <summary>
    /// Inclusive limit for one instancing group: 256 elements are accepted, 257 turn the group into
    /// CannotBeBatched.
    /// </summary>
    public const int MAX_INSTANCING_BUFFER_SIZE = 256;

    private readonly GameHost _host;
    private readonly int _mainThread;
    private readonly List<IBatchGroup> _groupsToBatch = new();
    private readonly List<IBatchGroup> _groupsToExclude = new();
    private readonly List<BatchElementData> _elementsData = new();
    private readonly List<int> _hashData = new();
    /// <summary>
    /// Parallel to _groupsToBatch: entry k is the slice of _elementsData that belongs to group k.
    /// </summary>
    private readonly List<(int VertexStart, int Count)> _batchRanges = new();
    private readonly Stopwatch _stopWatch = new();
    /// <summary>
    /// NaN equals nothing, itself included, so the first loop runs even when game time is still 0.
    /// </summary>
    private float _lastUpdateTime = float.NaN;

    private VTBatcher(GameHost host)
    {
        _host = host;
        _mainThread = Environment.CurrentManagedThreadId;
        host.AddHook(FramePhase.BeforeRender, 1000, BatchMeshes, "VTBatcher.BatchMeshes");
    }

    /// <summary>Registered groups, parallel to <see cref="GroupIds"/>.</summary>
    public List<IBatchGroup> Groups { get; } = new(10);

    /// <summary>
    /// Ids are read once, when a group is added, and must be moved together with Groups so that
    /// equal indices keep meaning the same group.
    /// </summary>
    public List<int> GroupIds { get; } = new(10);

    /// <summary>Pending registrations and removals, applied at the start of the next loop.</summary>
    internal List<(IBatchGroup Group, bool Add)> ModificationRequests { get; } = new();

    /// <summary>Elements merged by the last loop.</summary>
    public int DynamicBatchedMeshesLastFrame { get; private set; }

    /// <summary>Vertices of the batched groups after the last loop.</summary>
    public int TotalBatchedVerticesCount { get; private set; }

    public double LastLoopMilliseconds { get; private set; }

    /// <summary>The host's batcher, made on first use.</summary>
    public static VTBatcher Of(GameHost host) => host.GetOrAddService(h => new VTBatcher(h));

    public bool IsMainThread() => Environment.CurrentManagedThreadId == _mainThread;

    /// <summary>
    /// Drops an older request for the same group first, so at most one is pending per group and the
    /// latest call wins. Registering a group that is already present therefore only cancels its
    /// pending removal.
    /// </summary>
    public void RegisterGroup(IBatchGroup group)
    {
        ModificationRequests.RemoveAll(r => r.Group == group);
        if (!Groups.Contains(group))
        {
            ModificationRequests.Add((group, true));
        }
    }

    /// <summary>Removes a group at the next loop; a pending registration of it is cancelled.</summary>
    public void RemoveGroup(IBatchGroup group)
    {
        ModificationRequests.RemoveAll(r => r.Group == group);
        if (Groups.Contains(group))
        {
            ModificationRequests.Add((group, false));
        }
    }

    /// <summary>Merges <paramref name="meshes"/> placed by <paramref name="transforms"/> into <paramref name="resultMesh"/>, in <paramref name="parentTransform"/>'s space.</summary>
    public void CreateSingleMeshBatch(Mesh[] meshes, System.Numerics.Matrix4x4[] transforms, Transform parentTransform, Mesh resultMesh, bool useTangent,
        bool batchOnlyBaseAttributes) =>
        CreateSingleMeshBatch(meshes, transforms, parentTransform, meshes.Length, resultMesh, useTangent, batchOnlyBaseAttributes);

    /// <summary>
    /// Merges the first <paramref name="batchSize"/> meshes. Throws on another thread than the host's, and when a
    /// source has no vertices or a layout the merge cannot copy (checked before anything is written).
    /// </summary>
    public void CreateSingleMeshBatch(Mesh[] meshes, System.Numerics.Matrix4x4[] transforms, Transform parentTransform, int batchSize, Mesh resultMesh,
        bool useTangent, bool batchOnlyBaseAttributes)
    {
        if (!IsMainThread())
        {
            throw new ArgumentException("CreateSingleMeshBatch was called from non-main thread.");
        }

        ArgumentNullException.ThrowIfNull(meshes);
        ArgumentNullException.ThrowIfNull(transforms);
        ArgumentNullException.ThrowIfNull(parentTransform);
        ArgumentNullException.ThrowIfNull(resultMesh);
        // A batchSize above the array length is cut down: 10 with 4 meshes merges 4, and then only
        // 4 matrices are needed.
        var count = Math.Min(batchSize, meshes.Length);
        if (transforms.Length < count)
        {
            throw new ArgumentException($"{count} meshes need {count} matrices, got {transforms.Length}.");
        }

        var layout = MeshMerge.Plan(meshes, count);
        var flags = batchOnlyBaseAttributes ? VertexAttributeFlags.Position | VertexAttributeFlags.Normal : layout.Flags;
        MeshMerge.Write(meshes, transforms, parentTransform.WorldToLocalMatrix, layout, flags, false, resultMesh);
    }

    /// <summary>The group loop: at most once per game-time value.</summary>
    public void BatchMeshes()
    {
        var now = _host.Time.Time;
        // A second call at the same game time does nothing: queued registrations stay pending and
        // the counters keep the values of the loop before.
        if (now == _lastUpdateTime)
        {
            return;
        }

        _lastUpdateTime = now;
        _stopWatch.Restart();
        _groupsToBatch.Clear();
        _groupsToExclude.Clear();
        _elementsData.Clear();
        _hashData.Clear();
        _batchRanges.Clear();
        // Must run before the group pass, because it reorders Groups and the index i handed to
        // TryToBatch refers to the order it leaves.
        UpdateGroups();
        var postUpdateAll = false;
        var batchCounter = 0;
        for (var i = 0; i < Groups.Count; i++)
        {
            var g = Groups[i];
            g.UpdateGroup();
            // A group skipped here keeps its previous state, hash and visibility, and joins
            // neither the merge list nor the excluded list.
            if (!g.CanBatchGroup && !g.NeedToBeForceReBatched)
            {
                continue;
            }

            // Marks where this group's data begins in the shared lists; what TryToBatch appends
            // after these marks belongs to this group alone.
            var e0 = _elementsData.Count;
            var h0 = _hashData.Count;
            var forced = g.NeedToBeForceReBatched;
            var r = g.TryToBatch(i, batchCounter, _elementsData, _hashData);
            if (r != BatchState.CannotBeBatched && _elementsData.Count - e0 > MAX_INSTANCING_BUFFER_SIZE && g is IBatchInstancingGroup)
            {
                // Its material reads at most this many records: drawing more would index past them.
                if (g.BatchState != BatchState.CannotBeBatched)
                {
                    Log.Error($"[VeltraneBatcher] Group {g.Name} has {_elementsData.Count - e0} elements; an instancing group holds at most {MAX_INSTANCING_BUFFER_SIZE}. It is not merged.");
                }

                r = BatchState.CannotBeBatched;
            }
            // A forced group skips the comparison and keeps its stored hash, so its next unforced
            // pass compares with the hash from before the forcing.
            if (!forced)
            {
                var hash = Hash(h0, _hashData.Count - h0);
                // Overrides a BatchedAndStatic answer when the data differs: with a stored hash of
                // 5 and a new one of 9, the group is merged again.
                if (r != BatchState.CannotBeBatched && hash != g.Hash)
                {
                    r = BatchState.ReBatchingRequired;
                }

                g.Hash = hash;
                // Detects a group that was batched until now and just dropped out. This has to be
                // tested before the new state is stored below.
                if (r == BatchState.CannotBeBatched && g.BatchState is not (BatchState.CannotBeBatched or BatchState.Undefined))
                {
                    postUpdateAll = true;
                }
            }

            g.BatchState = r;
            switch (r)
            {
                case BatchState.CannotBeBatched:
                    // The group's elements are the tail of the list, so cutting from e0 leaves the
                    // slices recorded for earlier groups untouched.
                    _elementsData.RemoveRange(e0, _elementsData.Count - e0);
                    g.UpdateRenderVisibility(false);
                    _groupsToExclude.Add(g);
                    break;
                case BatchState.BatchedAndStatic:
                    g.UpdateRenderVisibility(true);
                    _elementsData.RemoveRange(e0, _elementsData.Count - e0);
                    break;
                default:
                    g.UpdateRenderVisibility(true);
                    g.SendOnAddedToBatchQueue(_elementsData, e0, _elementsData.Count);
                    if (g is IBatchInstancingGroup instancing)
                    {
                        instancing.UploadInstancingData();
                    }

                    _groupsToBatch.Add(g);
                    // Recorded as start and count, not as a copy; it stays valid because later
                    // groups only append or remove behind it.
                    _batchRanges.Add((e0, _elementsData.Count - e0));
                    batchCounter++;
                    break;
            }
        }

        // With nothing to merge, post-updates run only if a group has just dropped out, and then
        // for all registered groups. Otherwise the vertex total stays as it was.
        if (_groupsToBatch.Count == 0)
        {
            if (postUpdateAll)
            {
                GroupsPostBatchUpdate(Groups);
            }

            EndBatchLoop(0);
            return;
        }

        var merged = 0;
        for (var k = 0; k < _groupsToBatch.Count; k++)
        {
            var g = _groupsToBatch[k];
            var (start, count) = _batchRanges[k];
            // A queued group without elements keeps its mesh unwritten, but still gets its
            // post-update below.
            if (count == 0)
            {
                continue;
            }

            // Each batch reads its own slice: no element points at a batch that moved.
            var meshes = new Mesh[count];
            var matrices = new System.Numerics.Matrix4x4[count];
            for (var e = 0; e < count; e++)
            {
                meshes[e] = _elementsData[start + e].Mesh;
                matrices[e] = _elementsData[start + e].Transform;
            }

            if (g.BatchedMesh == null)
            {
                g.SetupMesh(new Mesh(g.Name));
            }

            try
            {
                var layout = MeshMerge.Plan(meshes, count);
                // The mesh gets the attributes found in the sources plus those the group asks for.
                // Instancing is masked out of the group's flags because it is passed as a separate
                // argument.
                var flags = layout.Flags | (g.GetBaseVertexFlags() & ~VertexAttributeFlags.Instancing);
                MeshMerge.Write(meshes, matrices, g.TransformMatrix, layout, flags, g is IBatchInstancingGroup, g.BatchedMesh!);
                merged += count;
            }
            catch (ArgumentException e)
            {
                Log.Error($"[VeltraneBatcher] Group {g.Name} could not be merged: {e.Message}");
                // Only this group is given up: the loop goes on with the next one, and its
                // elements are not added to merged. Exceptions other than ArgumentException still
                // leave the loop.
                g.BatchState = BatchState.CannotBeBatched;
                g.UpdateRenderVisibility(false);
            }
        }

        GroupsPostBatchUpdate(_groupsToBatch);
        GroupsPostBatchUpdate(_groupsToExclude);
        EndBatchLoop(merged);
    }

    // Removals first, then additions; destroyed groups leave as well.
    private void UpdateGroups()
    {
        // Runs backwards because RemoveAt fills the hole with the last entry, which this direction
        // has already checked.
        for (var i = Groups.Count - 1; i >= 0; i--)
        {
            if (!Groups[i].IsAlive)
            {
                RemoveAt(i);
            }
        }

        foreach (var (group, add) in ModificationRequests.OrderBy(r => r.Add))
        {
            // Looked up anew for each request, since an earlier removal may have moved the group
            // to another index.
            var at = Groups.IndexOf(group);
            if (add && at < 0 && group.IsAlive)
            {
                Groups.Add(group);
                GroupIds.Add(group.GetInstanceID());
            }
            else if (!add && at >= 0)
            {
                RemoveAt(at);
            }
        }

        ModificationRequests.Clear();
    }

    /// <summary>
    /// Removes without shifting, at the cost of order: taking index 1 from A, B, C, D leaves A, D,
    /// C. For the last index the copy is onto itself.
    /// </summary>
    private void RemoveAt(int i)
    {
        var last = Groups.Count - 1;
        Groups[i] = Groups[last];
        GroupIds[i] = GroupIds[last];
        Groups.RemoveAt(last);
        GroupIds.RemoveAt(last);
    }

    /// <summary>
    /// Hashes one group's slice of _hashData in FNV-1a style, a whole int per step, with the length
    /// mixed in last. Order matters, so a group that lists the same values in another order counts
    /// as changed. An empty slice gives 0.
    /// </summary>
    private ulong Hash(int start, int length)
    {
        if (length == 0)
        {
            return 0;
        }

        var hash = 0xcbf29ce484222325UL;
        for (var i = start; i < start + length; i++)
        {
            hash = (hash ^ (ulong)(long)_hashData[i]) * 0x100000001b3UL;
        }

        return (hash ^ (ulong)(long)length) * 0x100000001b3UL;
    }

    private void GroupsPostBatchUpdate(List<IBatchGroup> groups)
    {
        var total = 0;
        foreach (var g in groups)
        {
            // Runs before the state and mesh are read, so a change the group makes to them here is
            // reflected in the sum.
            g.PostBatchUpdate();
            if (g.BatchState != BatchState.CannotBeBatched && g.BatchedMesh != null)
            {
                total += g.BatchedMesh.VertexCount;
            }
        }

        TotalBatchedVerticesCount = total;
    }

    /// <summary>
    /// Both ways out of a started loop end here, so the count and the time describe the same loop.
    /// </summary>
    private void EndBatchLoop(int merged)
    {
        DynamicBatchedMeshesLastFrame = merged;
        _stopWatch.Stop();
        LastLoopMilliseconds = _stopWatch.Elapsed.TotalMilliseconds;
    }
}
