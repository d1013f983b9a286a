namespace Zoo.Engine.Audio;

/// <summary>How a 3D source gets quieter with distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Gain min/d beyond the minimum distance (held from the maximum distance on).</summary>
    Logarithmic,

    /// <summary>Gain falling straight from 1 at the minimum distance to 0 at the maximum.</summary>
    Linear,

    /// <summary>Gain read from <see cref="AudioSource.CustomRolloffCurve"/> at the distance in metres.</summary>
    Custom,
}
