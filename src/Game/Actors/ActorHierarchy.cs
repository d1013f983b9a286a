using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>Collects components of a character's tree in hierarchy order, leaving out objects switched off in the tree.</summary>
internal static class ActorHierarchy
{
    /// <summary>The root's own components first, then each child depth-first; children whose own active flag is off are skipped with everything below them.</summary>
    public static void Collect<T>(SceneObject root, List<T> into) where T : class
    {
        root.GetComponents(into);
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                Collect(child, into);
            }
        }
    }
}
