using Zoo.Engine;

namespace GeneralTools;

/// <summary>
/// The registry of the authored enumeration lists, loaded by name. The content layer registers its lists (or loaders
/// that build them on first use); the game looks them up by the names its kinds give. Each host has its own registry
/// (the static members use the running host's): what a game registers stays in that game, and a list a game asks for
/// is built for it from the loaders registered outside every host (the content's, when its assembly loads).
/// </summary>
public static class ScriptableEnumLists
{
    private static readonly HostLocal<Registry> Registries = new(static () => new Registry());

    /// <summary>Registers (or replaces) a list under its own name.</summary>
    public static void Register(ScriptableEnumList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        Registries.Current.Register(list);
    }

    /// <summary>Registers a loader that builds the list named <paramref name="name"/> the first time it is asked for.</summary>
    public static void RegisterLoader(string name, Func<ScriptableEnumList> loader)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(loader);
        Registries.Current.RegisterLoader(name, loader);
    }

    /// <summary>
    /// The list named <paramref name="name"/>, built by its loader on first use. The loader runs under the registry's
    /// lock, so a second thread asking meanwhile waits for the list rather than finding it neither built nor loadable.
    /// </summary>
    public static bool TryGet(string name, out ScriptableEnumList list)
    {
        var registry = Registries.Current;
        return registry.TryGet(name, ReferenceEquals(registry, Registries.Outside) ? null : Registries.Outside, out list);
    }

    /// <summary>The list named <paramref name="name"/>; a missing list logs one warning and gives an empty list.</summary>
    public static ScriptableEnumList Get(string name)
    {
        if (TryGet(name, out var list))
        {
            return list;
        }

        Registries.Current.ReportOnce(name, $"[ScriptableEnum] No enumeration list named \"{name}\" is registered; using an empty list.");
        return new ScriptableEnumList(name);
    }

    /// <summary>The value of entry <paramref name="entry"/> of list <paramref name="listName"/>; 0 with a warning when missing.</summary>
    public static int ValueOf(string listName, string entry)
    {
#pragma warning disable RS0030 // The by-name lookup itself: the registry answers it, code uses the kind tables.
        if (Get(listName).TryGetValue(entry, out var value))
#pragma warning restore RS0030
        {
            return value;
        }

        Registries.Current.ReportOnce(listName + "\n" + entry, $"[ScriptableEnum] The list \"{listName}\" has no entry \"{entry}\"; using 0.");
        return 0;
    }

    // One game's lists, their loaders and the warnings given.
    private sealed class Registry
    {
        private readonly Lock _gate = new();
        private readonly Dictionary<string, ScriptableEnumList> _lists = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Func<ScriptableEnumList>> _loaders = new(StringComparer.Ordinal);
        private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

        public void Register(ScriptableEnumList list)
        {
            lock (_gate)
            {
                _lists[list.Name] = list;
                _loaders.Remove(list.Name);
            }
        }

        public void RegisterLoader(string name, Func<ScriptableEnumList> loader)
        {
            lock (_gate)
            {
                if (!_lists.ContainsKey(name))
                {
                    _loaders[name] = loader;
                }
            }
        }

        // The list built here or registered here; else one built here by this registry's loader, or by the loader
        // of the registry outside every host.
        public bool TryGet(string name, Registry? outside, out ScriptableEnumList list)
        {
            lock (_gate)
            {
                if (_lists.TryGetValue(name, out list!))
                {
                    return true;
                }

                if (!_loaders.TryGetValue(name, out var loader) && (outside == null || !outside.TryGetLoader(name, out loader)))
                {
                    return false;
                }

                ScriptableEnumList? built = null;
                try
                {
                    built = loader();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"[ScriptableEnum] Loading the list \"{name}\" failed");
                }

                // A loader may register its list itself (or others as it goes); what it registered stands.
                if (_lists.TryGetValue(name, out list!))
                {
                    return true;
                }

                list = built ?? new ScriptableEnumList(name);
                _lists[name] = list;
                return true;
            }
        }

        public void ReportOnce(string key, string message)
        {
            lock (_gate)
            {
                if (!_reported.Add(key))
                {
                    return;
                }
            }

            Log.Warning(message);
        }

        // A loader registered here (kept after use, so every game builds its own copy), or else a list registered
        // here as it stands.
        private bool TryGetLoader(string name, out Func<ScriptableEnumList> loader)
        {
            lock (_gate)
            {
                if (_loaders.TryGetValue(name, out loader!))
                {
                    return true;
                }

                if (_lists.TryGetValue(name, out var list))
                {
                    loader = () => list;
                    return true;
                }

                return false;
            }
        }
    }
}
