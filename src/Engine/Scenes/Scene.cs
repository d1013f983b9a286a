/*
 * Holds the top-level objects of one scene in an ordered list and answers searches by walking it
 * from first to last, so an earlier root's match wins. SceneManager creates the scene, has a build
 * callback fill it, and on replacing it destroys the roots, then disposes the scope if it is
 * disposable. MoveToPersistent shifts an object between scenes by pairing RemoveRoot with AddRoot.
 */
namespace Zoo.Engine;

/// <summary>A loaded scene: its root objects and its injection scope.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(GameHost host, string name, int buildIndex)
    {
        Host = host;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameHost Host { get; }

    public string Name { get; }

    /// <summary>Index in the scene list; -1 for the persistent scene and for scenes made in code.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>The scene's injection scope (its scene context), or null to fall back to the project's.</summary>
    public IInjectionScope? Scope { get; set; }

    /// <summary>
    /// A live view, not a copy: SceneManager.Load takes an array of it before destroying roots,
    /// because changing the list during a foreach would throw.
    /// </summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        // The parent's scene takes precedence: called on scene A with a parent in scene B, this
        // creates the object in B.
        var scene = parent?.SceneObject.Scene ?? this;
        var obj = new SceneObject(Host, scene, name);
        scene._roots.Add(obj);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        var wasActive = false;
        // A new object has no earlier active state, so it is reported as previously inactive.
        obj.OnHierarchyActiveMaybeChanged(wasActive);
        return obj;
    }

    /// <summary>Finds an object by name, depth-first from the roots; inactive objects included.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name)
            {
                return root;
            }

            var t = root.Transform.FindDeep(name);
            if (t != null)
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = root.FindWithTagInChildren(tag);
            if (found != null && found.ActiveInHierarchy)
            {
                return found;
            }
        }

        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Does not clear the list itself; the roots are handed the same one in turn.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            root.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// The check prevents a double entry, of which RemoveRoot would take out only the first.
    /// </summary>
    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    /// <summary>
    /// Gives -1 when the object is not a root of this scene.
    /// </summary>
    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    public override string ToString() => Name;
}
