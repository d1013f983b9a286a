using Zoo.Engine;
using Zoo.Engine.Physics;

/// <summary>Which world axes a drive acts on.</summary>
[Serializable]
public sealed class EnableAxes
{
    public bool X = true;
    public bool Y = true;
    public bool Z = true;

    /// <summary>Whether at least one axis is on.</summary>
    public bool One => X || Y || Z;
}
