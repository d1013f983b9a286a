using Zoo.Engine;

namespace Veltrane.VR.Locomotion;

/// <summary>Surface marker: the ledge is not pulled onto after a climb.</summary>
public sealed class ClimbPullIgnoreMarker : Component
{
}
