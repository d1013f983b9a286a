using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Batcher;

/// <summary>
/// A batch group whose merged vertices carry their element's index and whose material ("BATCHER_DRAW_INSTANCED")
/// reads one record per element from "_BatchedInstancesData": three affine rows (row i dotted with (position, 1)
/// gives coordinate i, in the group's space) and a tint. At most 256 records.
/// </summary>
public class BatchInstancingGroup : BatchGroup, IBatchInstancingGroup
{
    public const string InstancedKeyword = "BATCHER_DRAW_INSTANCED";
    public static readonly int BatchedInstancesDataHash = Shader.PropertyToID("_BatchedInstancesData");

    private readonly List<BatchInstanceData> _instanceData = new(10);
    private Vector4[] _upload = [];
    private bool _instancingDataChanged;

    public IReadOnlyList<BatchInstanceData> InstanceData => _instanceData;

    public override VertexAttributeFlags GetBaseVertexFlags() => VertexAttributeFlags.Instancing;

    public int AddInstanceData(BatchInstanceData data)
    {
        _instanceData.Add(data);
        _instancingDataChanged = true;
        return _instanceData.Count - 1;
    }

    public BatchInstanceData GetInstanceData(int index) => _instanceData[index];

    /// <summary>Changes one record; it reaches the material before the frame is drawn.</summary>
    public void SetInstanceData(int index, BatchInstanceData value)
    {
        _instanceData[index] = value;
        _instancingDataChanged = true;
    }

    public void UploadInstancingData()
    {
        if (!_instancingDataChanged || Renderer?.SharedMaterial is not { } material)
        {
            return;
        }

        var count = Math.Min(_instanceData.Count, VTBatcher.MAX_INSTANCING_BUFFER_SIZE);
        if (_upload.Length != count * 4)
        {
            _upload = new Vector4[count * 4];
        }

        for (var i = 0; i < count; i++)
        {
            var (m, c) = (_instanceData[i].Offset, _instanceData[i].Color);
            _upload[i * 4] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            _upload[i * 4 + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            _upload[i * 4 + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
            _upload[i * 4 + 3] = c.ToVector4();
        }

        material.SetVectorArray(BatchedInstancesDataHash, _upload);
        _instancingDataChanged = false;
    }

    public override void PostBatchUpdate()
    {
        base.PostBatchUpdate();
        UploadInstancingData();
    }

    // Records changed during the frame reach the material before it is drawn, merged again or not.
    protected override void OnLateUpdate() => UploadInstancingData();

    public override void RemoveInternalData(int index)
    {
        var moved = Elements[^1];
        base.RemoveInternalData(index);
        _instanceData[index] = _instanceData[^1];
        _instanceData.RemoveAt(_instanceData.Count - 1);
        _instancingDataChanged = true;
        if (index < Elements.Count && moved is BatchableInstancingBehaviour m)
        {
            m.InstanceDataIndex = index;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Renderer?.SharedMaterial is { } shared)
        {
            var copy = new Material(shared) { Name = shared.Name + " (Batched)" };
            copy.EnableKeyword(InstancedKeyword);
            Renderer.SharedMaterial = copy;
        }
    }
}
