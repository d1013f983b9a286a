namespace Veltrane.Batcher;

/// <summary>An element of an instancing group, with its own record (transform offset and tint) read by the group's material.</summary>
public class BatchableInstancingBehaviour : BatchableBehaviour
{
    public int InstanceDataIndex { get; internal set; }

    public BatchInstancingGroup? ParentInstancingGroup { get; private set; }

    public BatchInstanceData InstanceData
    {
        get => ParentInstancingGroup!.GetInstanceData(InstanceDataIndex);
        set => ParentInstancingGroup!.SetInstanceData(InstanceDataIndex, value);
    }

    public override void InitializeInternalData(BatchGroup owner)
    {
        if (owner is not BatchInstancingGroup instancing)
        {
            throw new InvalidOperationException("BatchableInstancingBehaviour should be used only with IBatchInstancingGroup");
        }

        ParentInstancingGroup = instancing;
        base.InitializeInternalData(owner);
        InstanceDataIndex = instancing.AddInstanceData(BatchInstanceData.Default);
    }
}
