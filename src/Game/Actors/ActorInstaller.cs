using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>
/// The character's own module map: every <see cref="ActorModule"/> on its object and below, by type. Modules are
/// initialised in order the first time the character is active.
/// </summary>
public class ActorInstaller : Component
{
    private readonly List<ActorModule> _modules = new();
    private readonly Dictionary<Type, ActorModule?> _byType = new();
    private bool _collected;

    public IReadOnlyList<ActorModule> Modules
    {
        get
        {
            Collect();
            return _modules;
        }
    }

    /// <summary>The character's module of type <typeparamref name="T"/> (or a subtype), or null when it has none.</summary>
    public T? GetModule<T>() where T : ActorModule
    {
        Collect();
        if (_byType.TryGetValue(typeof(T), out var cached))
        {
            return cached as T;
        }

        T? found = null;
        foreach (var module in _modules)
        {
            if (module is T typed && !module.IsDestroyed)
            {
                found = typed;
                break;
            }
        }

        _byType[typeof(T)] = found;
        return found;
    }

    public bool TryGetModule<T>(out T? module) where T : ActorModule
    {
        module = GetModule<T>();
        return module != null;
    }

    protected override void OnStart()
    {
        Collect();
        foreach (var module in _modules)
        {
            module.InitializeOnce();
        }
    }

    private void Collect()
    {
        if (_collected || SceneObject is null)
        {
            return;
        }

        _collected = true;
        SceneObject.GetComponentsInChildren(_modules, includeInactive: true);
        foreach (var module in _modules)
        {
            module.Installer = this;
        }
    }
}
