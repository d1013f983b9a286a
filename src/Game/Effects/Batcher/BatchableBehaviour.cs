using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Batcher;

/// <summary>
/// An element of a batch group: its object's mesh renderer is drawn by the group's merged mesh while the group
/// batches it, and by itself otherwise. It joins <see cref="group"/> (set when the scene is authored) on its first frame.
/// </summary>
public class BatchableBehaviour : Component
{
    public BatchGroup? group;

    protected MeshRenderer? _renderer;

    public IBatchGroup? ParentGroup { get; private set; }

    public int SharedDataIndex { get; internal set; }

    public bool Initialized { get; private set; }

    public bool IsInGroup { get; internal set; }

    public MeshRenderer? Renderer => _renderer;

    public Mesh? Mesh => _renderer?.DrawnMesh;

    public BatchSharedData SharedData
    {
        get => ((BatchGroup)ParentGroup!).GetSharedData(SharedDataIndex);
        set => ((BatchGroup)ParentGroup!).SetSharedData(SharedDataIndex, value);
    }

    /// <summary>Shows its own renderer only while the merged mesh does not draw it.</summary>
    public virtual void UpdateBatchState()
    {
        if (_renderer != null && !_renderer.IsDestroyed)
        {
            _renderer.ForceRenderingOff = SharedData.BatchState != BatchState.CannotBeBatched;
        }
    }

    public virtual void OnPostUpdate()
    {
    }

    public virtual void InitializeInternalData(BatchGroup owner)
    {
        ParentGroup = owner;
        SharedDataIndex = owner.AddSharedData(new BatchSharedData(BatchState.Undefined));
        Initialized = true;
    }

    public virtual void OnRemoveFromGroup()
    {
        Initialized = false;
        if (_renderer != null && !_renderer.IsDestroyed)
        {
            _renderer.ForceRenderingOff = false;
        }
    }

    public virtual void OnElementWillBeBatched()
    {
    }

    protected override void OnCreate() => _renderer = GetComponent<MeshRenderer>();

    protected override void OnStart() => group?.AddObjectToGroup(this);

    protected override void OnDestroy()
    {
        if (ParentGroup is BatchGroup g && !g.IsDestroyed)
        {
            g.RemoveObjectFromGroup(this);
        }
    }
}
