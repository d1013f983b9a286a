namespace GeneralTools;

/// <summary>The authored list of one extensible enumeration's entries, by name and value.</summary>
public class ScriptableEnumList
{
    public ScriptableEnumList(string name) => Name = name;

    /// <summary>The list named <paramref name="name"/> holding every kind of the table <typeparamref name="TKind"/>, in value order.</summary>
    public static ScriptableEnumList FromKinds<TKind>(string name)
        where TKind : struct, Enum
    {
        var list = new ScriptableEnumList(name);
        foreach (var kind in Enum.GetValues<TKind>())
        {
            list.EntriesList.Add(new Entries(kind.ToString(), Convert.ToInt32(kind, System.Globalization.CultureInfo.InvariantCulture)));
        }

        return list;
    }

    /// <summary>The name the list is loaded by ("PickupTypes", "Enums/AreaZoneTypeEnum", ...).</summary>
    public string Name { get; }

    public List<Entries> EntriesList { get; } = new();

    /// <summary>Appends an entry; a value of 0 after other entries takes the previous entry's value plus 1.</summary>
    public ScriptableEnumList Add(string name, int value = 0)
    {
        EntriesList.Add(new Entries(name, value));
        UpdateEntries();
        return this;
    }

    /// <summary>
    /// Authoring upkeep: when the last entry's value is 0 and there are at least two entries, it takes the previous
    /// entry's value plus 1. A lone entry keeps 0.
    /// </summary>
    public virtual void UpdateEntries()
    {
        if (EntriesList.Count == 0)
        {
            return;
        }

        var last = EntriesList[^1];
        if (last.Value != 0 || EntriesList.Count < 2)
        {
            return;
        }

        last.Value = EntriesList[^2].Value + 1;
    }

    /// <summary>Hook for lists that map ids; returns <paramref name="id"/> unchanged.</summary>
    public virtual int CalculateItemID(int id) => id;

    /// <summary>The name of the first entry with <paramref name="value"/>, or null.</summary>
    public string? GetName(int value)
    {
        foreach (var entry in EntriesList)
        {
            if (entry.Value == value)
            {
                return entry.Name;
            }
        }

        return null;
    }

    /// <summary>The value of the first entry named <paramref name="name"/> (ordinal).</summary>
    public bool TryGetValue(string name, out int value)
    {
        foreach (var entry in EntriesList)
        {
            if (string.Equals(entry.Name, name, StringComparison.Ordinal))
            {
                value = entry.Value;
                return true;
            }
        }

        value = 0;
        return false;
    }
}
