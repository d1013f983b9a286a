using System.Numerics;
using Zoo.Engine;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// Where the hands hold the bars at one cage-front point, in the point's local space: the bars stand differently in
/// front of each point, so each point says where its hands go. A visitor's <see cref="HandCageIKModule"/> takes these
/// in place of its own offsets while it holds the bars at the point.
/// </summary>
public sealed class CageFrontGrip : Component
{
    // The hands' places a visitor takes where a point says nothing, and where a point's own values start.
    public static readonly Vector3 DefaultLeftOffset = new(-0.22f, 1.2f, 0.32f);
    public static readonly Vector3 DefaultRightOffset = new(0.22f, 1.2f, 0.32f);
    public static readonly Vector3 DefaultLeftRotationOffset = new(0f, 0f, 90f);
    public static readonly Vector3 DefaultRightRotationOffset = new(0f, 0f, -90f);

    public Vector3 _leftOffset = DefaultLeftOffset;
    public Vector3 _rightOffset = DefaultRightOffset;
    public Vector3 _leftRotationOffset = DefaultLeftRotationOffset;
    public Vector3 _rightRotationOffset = DefaultRightRotationOffset;
}
