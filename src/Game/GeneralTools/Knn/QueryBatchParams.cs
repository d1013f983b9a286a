using System.Numerics;

namespace KNN.Jobs;

/// <summary>One query volume: a sphere (form 0, radius = size.x / 2) or an oriented box (form 1, half extents = size / 2).</summary>
public struct QueryBatchParams
{
    public Vector3 position;
    public Vector3 size;
    public Quaternion rotation;
    public int formType;
}
