/*
 * Usage tag carried by each LightmapGeometryPair, which starts out as Default.
 */
namespace LightmapPostProcessor;

public enum LightmapUsageType
{
    Default = 0,
    CustomOverride = 1,
}
