using Zoo.Engine;

namespace Veltrane.VR.Locomotion;

/// <summary>Surface marker: the surface counts as stairs.</summary>
public sealed class StairsMarker : Component
{
}
