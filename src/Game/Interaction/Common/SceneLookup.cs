using Zoo.Engine;

namespace Interaction;

/// <summary>
/// Finds a scene service when it was not injected (a component built outside a container, as in small test scenes):
/// first in the component's own scene, then among the objects that survive scene loads.
/// </summary>
internal static class SceneLookup
{
    public static T? Find<T>(Component owner) where T : class
    {
        if (owner.SceneObject is null || owner.SceneObject.IsDestroyed)
        {
            return null;
        }

        var found = owner.SceneObject.Scene?.FindObjectOfType<T>();
        if (found != null)
        {
            return found;
        }

        var persistent = owner.Host.Scenes.Persistent;
        return persistent != null && !ReferenceEquals(persistent, owner.SceneObject.Scene) ? persistent.FindObjectOfType<T>() : null;
    }
}
