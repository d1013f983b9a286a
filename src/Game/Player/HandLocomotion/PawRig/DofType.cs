/// <summary>Which drives a <see cref="PIDRepeater"/> runs.</summary>
public enum DofType
{
    Position = 0,
    Rotation = 1,
    Both = 2,
}
