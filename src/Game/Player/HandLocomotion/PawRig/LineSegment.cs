using Zoo.Engine;

/// <summary>A segment between two position objects (a paw's side probe).</summary>
public sealed class LineSegment
{
    public Transform? startPoint;

    public Transform? endPoint;
}
