/*
 * Fills a flat list with inactive copies of the templates in OnStart and hands them out by looking
 * at their active state. No claim is recorded: TryGet and TryGetRandom only find an inactive
 * instance, and the caller must activate it, or a later call may return the same one. Deactivating
 * an instance is all it takes to give it back.
 */
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.VR;

/// <summary>
/// A simple pool without kinds: a fixed number of instances of every template, made before the first frame; an
/// inactive instance counts as free. It neither grows, trims nor locks.
/// </summary>
public abstract class ComponentPoolBase<T> : Component where T : Component
{
    public Template[] _prefabs = Array.Empty<Template>();
    public int _countForEachPrefab = 2;

    private readonly List<T> _items = new();

    [Inject]
    private DiContainer? _diContainer = null;

    public IReadOnlyList<T> Items => _items;

    public bool TryGet(out T? item)
    {
        foreach (var candidate in _items)
        {
            if (!candidate.IsDestroyed && !candidate.SceneObject.ActiveSelf)
            {
                item = candidate;
                return true;
            }
        }

        item = null;
        return false;
    }

    public bool TryGetRandom(out T? item)
    {
        item = null;
        if (_items.Count == 0)
        {
            return false;
        }

        // Starts at a random place and wraps round, so a free instance is found if there is one:
        // with 4 items and start 3 the order is 3, 0, 1, 2.
        var start = GameRandom.Range(0, _items.Count);
        for (var i = 0; i < _items.Count; i++)
        {
            var candidate = _items[(start + i) % _items.Count];
            if (!candidate.IsDestroyed && !candidate.SceneObject.ActiveSelf)
            {
                item = candidate;
                return true;
            }
        }

        return false;
    }

    public int GetActiveItemsCount()
    {
        var count = 0;
        foreach (var item in _items)
        {
            // Tests the whole hierarchy, while claims test ActiveSelf: an active instance under an
            // inactive parent is neither counted here nor free.
            if (!item.IsDestroyed && item.SceneObject.ActiveInHierarchy)
            {
                count++;
            }
        }

        return count;
    }

    protected override void OnStart()
    {
        foreach (var template in _prefabs)
        {
            for (var i = 0; i < _countForEachPrefab; i++)
            {
                var copy = _diContainer != null
                    ? _diContainer.InstantiateTemplate(template, SceneObject.Scene, base.Transform)
                    : template.Instantiate(SceneObject.Scene, base.Transform);
                // Switched off before it joins the list, because an active copy would count as
                // taken.
                copy.SetActive(false);
                var component = copy.GetComponent<T>();
                if (component == null)
                {
                    Log.Error($"[ComponentPool] {Name}: template '{template.Name}' has no {typeof(T).Name} component; instance dropped.");
                    copy.DestroyImmediate();
                    continue;
                }

                _items.Add(component);
            }
        }
    }
}
