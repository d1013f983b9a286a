namespace GeneralTools;

/// <summary>
/// One value of an extensible enumeration: an integer <see cref="Value"/> whose entry names live in the
/// <see cref="ScriptableEnumList"/> named by <see cref="GetAssociatedScriptableName"/>. Values of any kind compare
/// (also with a plain integer) and hash by <see cref="Value"/>.
/// </summary>
public abstract class ScriptableEnum
{
    protected ScriptableEnum()
    {
    }

    protected ScriptableEnum(int value) => Value = value;

    public int Value { get; set; }

    /// <summary>Name of the list that holds this kind's entries.</summary>
    public abstract string GetAssociatedScriptableName();

    /// <summary>The entry name of <see cref="Value"/> in this kind's list, or null when the list or the entry is missing.</summary>
    public string? GetEntryName() =>
        ScriptableEnumLists.TryGet(GetAssociatedScriptableName(), out var list) ? list.GetName(Value) : null;

    /// <summary>A value of kind <typeparamref name="T"/>.</summary>
    public static T Of<T>(int value) where T : ScriptableEnum, new() => new() { Value = value };

    /// <summary>
    /// The value of the entry named <paramref name="name"/> in the list of kind <typeparamref name="T"/>. A missing
    /// list or entry logs a warning and gives value 0.
    /// </summary>
    public static T Named<T>(string name) where T : ScriptableEnum, new()
    {
        var result = new T();
#pragma warning disable RS0030 // The by-name lookup itself: the registry answers it, code uses the kind tables.
        result.Value = ScriptableEnumLists.ValueOf(result.GetAssociatedScriptableName(), name);
#pragma warning restore RS0030
        return result;
    }

    public override bool Equals(object? obj) => obj switch
    {
        null => false,
        ScriptableEnum other => other.Value == Value,
        int n => n == Value,
        _ => false,
    };

    public override int GetHashCode() => Value;

    public static bool operator ==(ScriptableEnum? a, ScriptableEnum? b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }

        return a is not null && b is not null && a.Value == b.Value;
    }

    public static bool operator !=(ScriptableEnum? a, ScriptableEnum? b) => !(a == b);

    public static bool operator ==(ScriptableEnum? a, int n) => a is not null && a.Value == n;

    public static bool operator !=(ScriptableEnum? a, int n) => !(a == n);

    public static bool operator ==(int n, ScriptableEnum? a) => a == n;

    public static bool operator !=(int n, ScriptableEnum? a) => !(a == n);
}
