using System.Numerics;
using Zoo.Engine;

namespace Veltrane.Zoo.Actors;

/// <summary>The zoo's registry of named zone boxes: whether a point lies in any of a list of zones.</summary>
public sealed class Zones : Component
{
    private readonly Dictionary<ZoneName, Zone> _zonesDictionary = new();
    private readonly HashSet<ZoneName> _reportedMissing = new();

    public Zone[] _zones = [];

    protected override void OnCreate()
    {
        foreach (var zone in _zones)
        {
            if (zone == null)
            {
                continue;
            }

            if (!_zonesDictionary.TryAdd(zone.ZoneName, zone))
            {
                Log.Warning($"[Zones] Zone {zone.ZoneName} is registered twice; the first one is kept");
            }
        }
    }

    /// <summary>Whether <paramref name="point"/> lies in any of the named zones; false for an empty list or unknown names.</summary>
    public bool CheckZone(Vector3 point, ReadOnlySpan<ZoneName> zoneNames)
    {
        foreach (var name in zoneNames)
        {
            if (!_zonesDictionary.TryGetValue(name, out var zone))
            {
                ReportMissing(name);
                continue;
            }

            if (zone.CheckZone(point))
            {
                return true;
            }
        }

        return false;
    }

    // A scene that lacks a zone someone asks about is reported once per name; the answer is "not inside".
    private void ReportMissing(ZoneName name)
    {
        if (_reportedMissing.Add(name))
        {
            Log.Error($"[Zones] No zone is registered as {name}; points never lie in it");
        }
    }

    /// <summary>The zone registered under the name, or null.</summary>
    public Zone? GetZone(ZoneName zoneName) => _zonesDictionary.TryGetValue(zoneName, out var zone) ? zone : null;

    public bool HasZone(ZoneName zoneName) => _zonesDictionary.ContainsKey(zoneName);
}
