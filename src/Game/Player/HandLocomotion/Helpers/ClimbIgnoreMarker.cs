using Zoo.Engine;

namespace Veltrane.VR.Locomotion;

/// <summary>Surface marker: kept for climbing surfaces; nothing asks for it yet.</summary>
public sealed class ClimbIgnoreMarker : Component
{
}
