using System.Numerics;
using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>A finger's local position offset, added after every animation update.</summary>
public sealed class ActorFingerOffset
{
    public Transform? Transform;
    public Vector3 Offset;
}
