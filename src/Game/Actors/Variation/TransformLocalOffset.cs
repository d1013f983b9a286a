using System.Numerics;
using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>A transform moved (or a bone turned) with the build: its neutral, fat and muscular offsets.</summary>
public sealed class TransformLocalOffset
{
    public Transform? Transform;
    public Vector3 DefaultOffset;
    public Vector3 FatOffset;
    public Vector3 MuscleOffset;
}
