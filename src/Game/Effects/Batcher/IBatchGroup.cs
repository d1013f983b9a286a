using System.Numerics;
using Zoo.Engine.Rendering;

namespace Veltrane.Batcher;

/// <summary>A group of elements that the batcher's loop merges into the group's one mesh.</summary>
public interface IBatchGroup
{
    string Name { get; }

    Mesh? BatchedMesh { get; set; }

    bool CanBatchGroup { get; }

    MeshRenderer? Renderer { get; }

    int ElementsCount { get; }

    BatchState BatchState { get; set; }

    ulong Hash { get; set; }

    /// <summary>World to the group's space.</summary>
    Matrix4x4 TransformMatrix { get; }

    bool NeedToBeForceReBatched { get; set; }

    /// <summary>Whether the group's object still exists (a destroyed group is dropped by the loop).</summary>
    bool IsAlive { get; }

    int GetInstanceID();

    void SetupMesh(Mesh mesh);

    /// <summary>Applies the group's pending element additions and removals.</summary>
    void UpdateGroup();

    void UpdateRenderVisibility(bool isVisible);

    void PostBatchUpdate();

    /// <summary>Appends the records of the elements to merge and the hash values of the batched set; returns the group's state.</summary>
    BatchState TryToBatch(int groupIndex, int batchIndex, List<BatchElementData> elements, List<int> hashData);

    VertexAttributeFlags GetBaseVertexFlags();

    void SendOnAddedToBatchQueue(List<BatchElementData> elements, int start, int end);
}
