namespace GeneralTools;

/// <summary>One named entry of a <see cref="ScriptableEnumList"/>.</summary>
public sealed class Entries
{
    public Entries(string name, int value)
    {
        Name = name;
        Value = value;
    }

    public string Name { get; set; }

    public int Value { get; set; }

    public override string ToString() => $"{Name} = {Value}";
}
