using System.Numerics;
using GeneralTools;
using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>A face blendshape that swells with head blows landing within <see cref="_distance"/> of its point.</summary>
public sealed class BruiseShape
{
    public FaceBlendshapes _blendshape;
    public Transform? _point;
    public float _distance = 0.1f;
    public int _hitsToGrow = 10;

    public FaceBlendshapes Blendshape => _blendshape;
    public Transform? Point => _point;
    public float Distance => _distance;
    public int HitsToGrow => _hitsToGrow;
    public float Hits { get; set; }
}
