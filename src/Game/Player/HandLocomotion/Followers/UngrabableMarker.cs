using Zoo.Engine;

/// <summary>Marks an object of the paw rig; it has no behaviour.</summary>
public sealed class UngrabableMarker : Component
{
}
