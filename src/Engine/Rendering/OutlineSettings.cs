namespace Zoo.Engine.Rendering;

/// <summary>
/// An outline request on a renderer: when enabled, the backend draws a shell of <see cref="Color"/> around
/// the renderer's meshes, <see cref="Width"/> pixels wide whatever the distance.
/// </summary>
public sealed class OutlineSettings
{
    public bool Enabled { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Width in screen pixels (at least 0).</summary>
    public float Width { get; set; } = 3f;
}
