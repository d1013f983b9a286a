using System.Numerics;

namespace KNN.Internal;

/// <summary>A node waiting to be visited, keyed by the squared distance of its closest point to the query.</summary>
public struct QueryNode
{
    public int NodeIndex;
    public Vector3 TempClosestPoint;
    public float Distance;
}
