using Zoo.Engine;

namespace Veltrane.VR.Locomotion;

/// <summary>Surface marker: the surface never starts scrambling.</summary>
public sealed class ScrambleIgnoreMarker : Component
{
}
