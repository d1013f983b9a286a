using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>One tooth in a character's mouth: it is in the mouth while its collider's object is active.</summary>
public sealed class Tooth
{
    public Collider? Collider;
    public MeshFilter? MeshFilter;
    public MeshRenderer? MeshRenderer;
    public Transform? SpawnPoint;

    public bool IsInMouth => Collider != null && Collider.SceneObject.ActiveSelf;
}
