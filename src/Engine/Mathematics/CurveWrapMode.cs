namespace Zoo.Engine;

/// <summary>How a <see cref="Curve"/> is evaluated before its first key or after its last.</summary>
public enum CurveWrapMode
{
    /// <summary>Holds the value of the nearest end key.</summary>
    Clamp,

    /// <summary>Repeats the keyed range.</summary>
    Loop,

    /// <summary>Plays the keyed range forward, then backward, and so on.</summary>
    PingPong,
}
