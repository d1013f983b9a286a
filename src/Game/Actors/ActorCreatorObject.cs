using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>One object of a character as the character-building tool lists it: the object, its components and the tool's flags.</summary>
public sealed class ActorCreatorObject
{
    public SceneObject? gameObject;
    public Component[] components = Array.Empty<Component>();
    public bool isExpanded;
    public bool isUsing = true;

    public ActorCreatorObject(Transform? transform) => gameObject = transform?.SceneObject;

    public string name => gameObject?.Name ?? string.Empty;

    public Transform? transform => gameObject?.Transform;

    public Transform? parent => gameObject?.Transform.Parent;

    public bool isNull => gameObject == null;

    /// <summary>Lists the object's components, unless it has none.</summary>
    public void FindComponents()
    {
        var found = gameObject?.GetComponents<Component>() ?? new List<Component>();
        if (found.Count > 0)
        {
            components = found.ToArray();
        }
    }
}
