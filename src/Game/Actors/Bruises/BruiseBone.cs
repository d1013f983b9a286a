using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>A bone that swells (scales up) and twists with head blows landing near it.</summary>
public sealed class BruiseBone
{
    public AnimatorForceTransformKey? _bone;
    public float _distance = 0.1f;
    public float _scaleRange = 1.5f;
    public float _rotationRange = 30f;
    public int _hitsToGrow = 10;

    public AnimatorForceTransformKey? Bone => _bone;
    public float Distance => _distance;
    public float ScaleRange => _scaleRange;
    public float RotationRange => _rotationRange;
    public int HitsToGrow => _hitsToGrow;
    public float Hits { get; set; }
    public Vector3 RotationOffset { get; set; }
}
