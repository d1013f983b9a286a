namespace Veltrane.Lumrik;

/// <summary>Depth test of an outline or tint: <see cref="Always"/> shows through everything, <see cref="BehindObjects"/> only where hidden.</summary>
public enum VisibilityMode
{
    Always = 0,
    Default = 1,
    BehindObjects = 2,
}
