namespace Quests.StandIns;

/// <summary>
/// Minimal extensible-enumeration value used by the quest layer until the shared kinds land: a named integer
/// that compares (also with a plain integer) and hashes by <see cref="Value"/>.
/// </summary>
public abstract class ScriptableEnum : IEquatable<ScriptableEnum>
{
    protected ScriptableEnum(int value, string name)
    {
        Value = value;
        Name = name ?? string.Empty;
    }

    public int Value { get; }

    public string Name { get; }

    public bool Equals(ScriptableEnum? other) => other is not null && other.GetType() == GetType() && other.Value == Value;

    public override bool Equals(object? obj) => obj is ScriptableEnum e && Equals(e);

    public override int GetHashCode() => Value;

    public override string ToString() => Name.Length > 0 ? $"{Name} ({Value})" : Value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool operator ==(ScriptableEnum? a, ScriptableEnum? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(ScriptableEnum? a, ScriptableEnum? b) => !(a == b);

    public static bool operator ==(ScriptableEnum? a, int b) => a is not null && a.Value == b;

    public static bool operator !=(ScriptableEnum? a, int b) => !(a == b);
}
