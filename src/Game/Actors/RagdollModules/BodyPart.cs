using Zoo.Engine.Physics;

namespace Veltrane.Actors;

/// <summary>A group of ragdoll bone bodies that one request weakens together (a hand).</summary>
public sealed class BodyPart
{
    public Rigidbody[] Bones = Array.Empty<Rigidbody>();
}
