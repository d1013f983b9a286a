using GeneralTools;

using Veltrane.Zoo.Actors;

namespace Veltrane.Zoo;

/// <summary>Binds a set of bug kinds to the zones their flying bugs keep to.</summary>
public sealed class BugBound
{
    public BitFlags BugTypes;
    public ZoneName[] Zones = Array.Empty<ZoneName>();
}
