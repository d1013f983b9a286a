using System.Numerics;
using Zoo.Engine.Rendering;

namespace LightmapPostProcessor;

/// <summary>One baked lightmap, the geometry that uses it and how it is to be blurred, padded and graded.</summary>
public sealed class LightmapGeometryPair
{
    public Texture? lightmap;
    public float blurRadius = 0.1f;
    public float paddingSize = 30f;
    public float postProcessingInfluence = 1f;
    public List<GeometryData>? associatedGeometry;
    public Texture? associatedDiffuseTexture;
    public Texture? processedLightmap;
    public LightmapUsageType usageType = LightmapUsageType.Default;
    public Vector4 lightmapScaleOffset = Vector4.Zero;
}
