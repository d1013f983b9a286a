using Zoo.Engine;

namespace GeneralTools;

/// <summary>
/// Process-wide registry of the authored enumeration lists, loaded by name. The content layer registers its lists
/// (or loaders that build them on first use); the game looks them up by the names its kinds give.
/// </summary>
public static class ScriptableEnumLists
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, ScriptableEnumList> Lists = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<ScriptableEnumList>> Loaders = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) a list under its own name.</summary>
    public static void Register(ScriptableEnumList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        lock (Gate)
        {
            Lists[list.Name] = list;
            Loaders.Remove(list.Name);
        }
    }

    /// <summary>Registers a loader that builds the list named <paramref name="name"/> the first time it is asked for.</summary>
    public static void RegisterLoader(string name, Func<ScriptableEnumList> loader)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(loader);
        lock (Gate)
        {
            if (!Lists.ContainsKey(name))
            {
                Loaders[name] = loader;
            }
        }
    }

    /// <summary>
    /// The list named <paramref name="name"/>, built by its loader on first use. The loader runs under the registry's
    /// lock, so a second thread asking meanwhile waits for the list rather than finding it neither built nor loadable.
    /// </summary>
    public static bool TryGet(string name, out ScriptableEnumList list)
    {
        lock (Gate)
        {
            if (Lists.TryGetValue(name, out list!))
            {
                return true;
            }

            if (!Loaders.Remove(name, out var loader))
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
            if (Lists.TryGetValue(name, out list!))
            {
                return true;
            }

            list = built ?? new ScriptableEnumList(name);
            Lists[name] = list;
            return true;
        }
    }

    /// <summary>The list named <paramref name="name"/>; a missing list logs one warning and gives an empty list.</summary>
    public static ScriptableEnumList Get(string name)
    {
        if (TryGet(name, out var list))
        {
            return list;
        }

        ReportOnce(name, $"[ScriptableEnum] No enumeration list named \"{name}\" is registered; using an empty list.");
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

        ReportOnce(listName + "\n" + entry, $"[ScriptableEnum] The list \"{listName}\" has no entry \"{entry}\"; using 0.");
        return 0;
    }

    private static void ReportOnce(string key, string message)
    {
        lock (Gate)
        {
            if (!Reported.Add(key))
            {
                return;
            }
        }

        Log.Warning(message);
    }
}
