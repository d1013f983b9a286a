using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Batcher;

/// <summary>
/// A group of batchable elements shown as one merged mesh by the group's own renderer. Elements join and leave
/// through requests applied at the group's next update; a removal cancels a pending addition. Per-element data
/// lives in parallel lists with swap-back removal. The default selection batches every element whose object is
/// active, and hashes their ids and placements, so moving or hiding an element merges the group again.
/// </summary>
public class BatchGroup : Component, IBatchGroup
{
    private readonly List<(BatchableBehaviour Element, bool Add)> _requests = new();
    private bool _batchStateUpdated;
    private bool _nextVisibilityState;

    public List<int> ElementIds { get; } = new(10);

    public List<BatchableBehaviour> Elements { get; } = new(10);

    protected List<BatchSharedData> SharedData { get; } = new(10);

    public Mesh? BatchedMesh { get; set; }

    public MeshRenderer? Renderer { get; private set; }

    public BatchState BatchState { get; set; } = BatchState.Undefined;

    public ulong Hash { get; set; }

    public bool CanBatchGroup { get; private set; }

    public bool NeedToBeForceReBatched { get; set; }

    public bool IsAlive => !IsDestroyed;

    public int ElementsCount => Elements.Count;

    string IBatchGroup.Name => Name;

    public Matrix4x4 TransformMatrix => Transform.WorldToLocalMatrix;

    public int GetInstanceID() => InstanceId;

    public void ForceReBatch() => NeedToBeForceReBatched = true;

    public void AddObjectToGroup(BatchableBehaviour element)
    {
        var pending = _requests.FindIndex(r => r.Element == element);
        if (pending >= 0)
        {
            _requests.RemoveAt(pending);
        }

        if (!ElementIds.Contains(element.SceneObject.InstanceId))
        {
            _requests.Add((element, true));
        }
    }

    /// <summary>Takes the element out at the next update; an addition still pending is simply dropped.</summary>
    public void RemoveObjectFromGroup(BatchableBehaviour element)
    {
        var pending = _requests.FindIndex(r => r.Element == element);
        if (pending >= 0)
        {
            var wasAdd = _requests[pending].Add;
            _requests.RemoveAt(pending);
            if (wasAdd)
            {
                return;
            }
        }

        _requests.Add((element, false));
    }

    public BatchSharedData GetSharedData(int index) => SharedData[index];

    public void SetSharedData(int index, BatchSharedData value) => SharedData[index] = value;

    public int AddSharedData(BatchSharedData data)
    {
        SharedData.Add(data);
        return SharedData.Count - 1;
    }

    public Mesh? GetElementMesh(int index) => Elements[index].Mesh;

    public void SetupMesh(Mesh mesh)
    {
        BatchedMesh = mesh;
        if (Renderer != null)
        {
            Renderer.Mesh = mesh;
        }

        OnMeshSetup();
    }

    public void UpdateGroup()
    {
        CanBatchGroup = CanBatchGroupCheck();
        foreach (var (element, add) in _requests.OrderBy(r => r.Add).ToList())
        {
            ProcessRequest(element, add);
        }

        _requests.Clear();
    }

    public virtual BatchState TryToBatch(int groupIndex, int batchIndex, List<BatchElementData> elements, List<int> hashData)
    {
        if (NeedToBeForceReBatched)
        {
            NeedToBeForceReBatched = false;
            for (var k = 0; k < Elements.Count; k++)
            {
                if (Elements[k].Mesh is { } mesh)
                {
                    elements.Add(new BatchElementData(mesh, Elements[k].Transform.LocalToWorldMatrix, batchIndex, groupIndex, k, BatchState.ReBatchingRequired));
                    SharedData[k] = new BatchSharedData(BatchState.ReBatchingRequired);
                }
            }

            return BatchState.ReBatchingRequired;
        }

        var (canBatch, needRebatch) = SelectElements(groupIndex, batchIndex, elements, hashData);
        return canBatch != 1 ? BatchState.CannotBeBatched : needRebatch == 1 ? BatchState.ReBatchingRequired : BatchState.BatchedAndStatic;
    }

    public virtual VertexAttributeFlags GetBaseVertexFlags() => VertexAttributeFlags.Nothing;

    public void SendOnAddedToBatchQueue(List<BatchElementData> elements, int start, int end)
    {
        for (var i = start; i < end; i++)
        {
            Elements[elements[i].ElementIndex].OnElementWillBeBatched();
        }
    }

    public void UpdateRenderVisibility(bool isVisible)
    {
        _nextVisibilityState = isVisible;
        _batchStateUpdated = true;
    }

    public virtual void PostBatchUpdate()
    {
        if (_batchStateUpdated && Renderer != null)
        {
            Renderer.ForceRenderingOff = !_nextVisibilityState;
            _batchStateUpdated = false;
        }

        OnGroupPostUpdate();
        if (BatchState == BatchState.CannotBeBatched)
        {
            // Nothing of the group is drawn merged: every element shows itself.
            for (var k = 0; k < SharedData.Count; k++)
            {
                SharedData[k] = new BatchSharedData(BatchState.CannotBeBatched);
            }
        }

        foreach (var e in Elements)
        {
            if (e.Initialized)
            {
                e.UpdateBatchState();
                e.OnPostUpdate();
            }
        }
    }

    /// <summary>Swap-back removal at <paramref name="index"/> from every per-element list; the moved element learns its new slot.</summary>
    public virtual void RemoveInternalData(int index)
    {
        var last = Elements.Count - 1;
        ElementIds[index] = ElementIds[last];
        Elements[index] = Elements[last];
        SharedData[index] = SharedData[last];
        ElementIds.RemoveAt(last);
        Elements.RemoveAt(last);
        SharedData.RemoveAt(last);
        if (index < Elements.Count)
        {
            Elements[index].SharedDataIndex = index;
        }
    }

    /// <summary>
    /// Appends the records of the elements to merge and hash values that change when the batched set or a
    /// placement changes; returns (can batch something: 1, needs merging again: 1).
    /// </summary>
    protected virtual (int CanBatchSomething, int NeedToReBatch) SelectElements(int groupIndex, int batchIndex, List<BatchElementData> elements, List<int> hashData)
    {
        var any = 0;
        for (var k = 0; k < Elements.Count; k++)
        {
            var e = Elements[k];
            if (!e.SceneObject.ActiveInHierarchy || e.Mesh is not { VertexCount: > 0 } mesh)
            {
                SharedData[k] = new BatchSharedData(BatchState.CannotBeBatched);
                continue;
            }

            var world = e.Transform.LocalToWorldMatrix;
            elements.Add(new BatchElementData(mesh, world, batchIndex, groupIndex, k, BatchState.BatchedAndStatic));
            SharedData[k] = new BatchSharedData(BatchState.BatchedAndStatic);
            hashData.Add(ElementIds[k]);
            hashData.Add(HashCode.Combine(world.Translation, world.M11, world.M12, world.M13, world.M22, world.M33, mesh.Version));
            any = 1;
        }

        return (any, 0);
    }

    protected virtual bool CanBatchGroupCheck() => true;

    protected virtual void OnMeshSetup()
    {
    }

    protected virtual void OnGroupPostUpdate()
    {
    }

    protected override void OnCreate()
    {
        Renderer = GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();
    }

    protected override void OnEnable()
    {
        // Whatever was merged before is merged again from the elements as they are now.
        NeedToBeForceReBatched = BatchedMesh != null;
        VTBatcher.Of(Host).RegisterGroup(this);
    }

    /// <summary>Leaves the batcher; the elements show themselves again and the merged mesh is hidden.</summary>
    protected override void OnDisable()
    {
        VTBatcher.Of(Host).RemoveGroup(this);
        if (Renderer != null && !Renderer.IsDestroyed)
        {
            Renderer.ForceRenderingOff = true;
        }

        BatchState = BatchState.Undefined;
        for (var k = 0; k < Elements.Count; k++)
        {
            SharedData[k] = new BatchSharedData(BatchState.CannotBeBatched);
            if (Elements[k].Initialized)
            {
                Elements[k].UpdateBatchState();
            }
        }
    }

    private void ProcessRequest(BatchableBehaviour element, bool add)
    {
        var id = element.SceneObject.InstanceId;
        if (!add)
        {
            var at = ElementIds.LastIndexOf(id);
            if (at >= 0)
            {
                RemoveInternalData(at);
            }

            element.IsInGroup = false;
            element.OnRemoveFromGroup();
            return;
        }

        if (ElementIds.Contains(id) || element.IsDestroyed)
        {
            return;
        }

        try
        {
            element.InitializeInternalData(this);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"[VeltraneBatcher] {BatcherUtils.GetPath(element.SceneObject)}: {e.Message}");
            return;
        }

        ElementIds.Add(id);
        Elements.Add(element);
        element.IsInGroup = true;
    }
}
