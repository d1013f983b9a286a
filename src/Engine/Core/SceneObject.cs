/*
 * Ties a transform, a component list and an active state together as one node of a scene tree. The
 * tree itself lives in Transform, so searches and scene changes walk Transform's parent and child
 * links. New components all pass through Attach, which gives them their identity before the host's
 * Lifecycle hears of them. Activity has two levels: the object's own switch, and a cached
 * hierarchy flag that Lifecycle is told to update when the computed value differs. Destruction is
 * handed to Lifecycle as well.
 */
using System.Numerics;

namespace Zoo.Engine;

/// <summary>
/// A named object in a scene: a transform, a list of components, a tag and a layer (0-31).
/// Create one with <see cref="Scene.CreateObject(string, Transform?)"/> or a <see cref="Template"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(GameHost host, Scene scene, string name)
    {
        Host = host;
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        InstanceId = host.NextInstanceId();
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Tags.Untagged;

    /// <summary>Physics and rendering layer, 0-31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // An out-of-range value is logged and dropped instead of thrown, so the old layer
            // remains in force.
            if (value is < 0 or > 31)
            {
                Log.Error($"Layer {value} of '{Name}' is outside 0-31; the layer stays {_layer}.");
                return;
            }

            _layer = value;
        }
    }

    public Transform Transform { get; }

    public GameHost Host { get; }

    /// <summary>The scene this object lives in; follows its root when it is re-parented.</summary>
    public Scene Scene { get; internal set; }

    public int InstanceId { get; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all of its parents, and not destroyed.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>An explicit injection scope for this object and its children (set when a container instantiates a template).</summary>
    public IInjectionScope? InjectionScope { get; set; }

    /// <summary>
    /// The live list, including components already marked destroyed, which the GetComponent methods
    /// skip.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        // The old state is taken before the switch flips. Under an inactive parent both old and
        // new are false, so only the switch changes and Lifecycle is not called.
        var was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveMaybeChanged(was);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        // Rejects unrelated and abstract types up front; a type without a public parameterless
        // constructor still fails inside Activator.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    /// <summary>
    /// Returns the first match in list order, and Attach appends, so earlier components win. T may
    /// also be an interface.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On a false result the out value is null despite its non-nullable type.
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, which lets the child and parent searches
    /// gather into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Searches this object, then its descendants depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since its descendants cannot be
        // active in the hierarchy either.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        // Own components come first, then each child's subtree in sibling order.
        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Searches this object, then its parents up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy)
            {
                // Skips only this object and keeps climbing: an inactive child can still find a
                // component on its active parent.
                continue;
            }

            var found = o.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Results run from this object outwards, so the nearest parent's components come first.
    /// </summary>
    public void GetComponentsInParent<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (includeInactive || t.SceneObject.ActiveInHierarchy)
            {
                t.SceneObject.GetComponents(results);
            }
        }
    }

    /// <summary>Finds a descendant (or this object) with the tag, depth-first.</summary>
    public SceneObject? FindWithTagInChildren(string tag)
    {
        // Looks at inactive objects too; activity is not checked here.
        if (Tag == tag)
        {
            return this;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.FindWithTagInChildren(tag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy() => Host.Lifecycle.DestroyObject(this, immediate: false);

    /// <summary>Destroys at once; for tearing down scenes and tests.</summary>
    public void DestroyImmediate() => Host.Lifecycle.DestroyObject(this, immediate: true);

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void DontDestroyOnLoad() => Host.Scenes.MoveToPersistent(this);

    public override string ToString() => Name;

    /// <summary>
    /// The same list with write access; adding to it directly would bypass the setup in Attach.
    /// </summary>
    internal List<Component> ComponentList => _components;

    /// <summary>
    /// Called by Transform.SetParent once the parent link and child lists are updated, because it
    /// reads the new parent from there. An object that loses its parent becomes a root of the scene
    /// it is already in.
    /// </summary>
    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        var newScene = parent?.SceneObject.Scene ?? Scene;
        if (parent == null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            // Must run before the scene is overwritten below, or the old scene would keep this
            // object among its roots.
            Scene.RemoveRoot(this);
        }

        if (newScene != Scene)
        {
            SetSceneRecursive(newScene);
        }
    }

    /// <summary>
    /// The caller passes the state from before its change. The stored flag is not touched here, and
    /// equal states end the call so Lifecycle hears only of real changes.
    /// </summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ComputeActiveInHierarchy();
        if (now == wasActive)
        {
            return;
        }

        Host.Lifecycle.OnActiveChanged(this, now);
    }

    /// <summary>
    /// Reads the parent's stored flag rather than climbing the tree, so a parent's flag has to be
    /// updated before its children are computed.
    /// </summary>
    internal bool ComputeActiveInHierarchy() =>
        _activeSelf && !IsDestroyed && Scene.IsLoaded && (Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy);

    internal void SetActiveInHierarchyFlag(bool value) => ActiveInHierarchy = value;

    /// <summary>
    /// Descendants move along with their root, since each object stores its own scene reference.
    /// </summary>
    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.SceneObject.SetSceneRecursive(scene);
        }
    }

    /// <summary>
    /// Fills in owner, type info, sequence and id before OnAttached and Lifecycle run, as both may
    /// use them. PassList sorts by the type's order and then by this sequence, so they must be set
    /// before the component joins a pass. On a destroyed object it throws before anything is
    /// changed.
    /// </summary>
    private void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        }

        component.SceneObject = this;
        component.TypeInfo = ComponentTypeInfo.Get(component.GetType());
        component.Sequence = Host.NextSequence();
        component.InstanceId = Host.NextInstanceId();
        _components.Add(component);
        component.OnAttached();
        Host.Lifecycle.OnComponentAdded(this, component);
    }

    /// <summary>World position shortcut used by many callers.</summary>
    public Vector3 Position => Transform.Position;
}
