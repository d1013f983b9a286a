using Zoo.Engine;

namespace Veltrane.VR.Locomotion;

/// <summary>Surface marker: the jump's flight-path search ignores hits on the object.</summary>
public sealed class JumpCorrectionIgnoreMarker : Component
{
}
