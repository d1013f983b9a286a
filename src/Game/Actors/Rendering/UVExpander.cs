/*
 * Passes a renderer to a coordinate-set object that writes into the renderer's mesh, at creation
 * from fields set beforehand or at once through SetData.
 */
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>Writes its data's coordinate set into its renderer's mesh when created.</summary>
public class UVExpander : Component
{
    public UVExpanderData? data;
    public Renderer? targetRenderer;
    public int accuracy = 10000;
    public int originUV = 1;
    public int targetUV = 2;
    public float offsetMultiplier = 1.4142135f;
    public int resolution;

    public void SetData(Renderer renderer, UVExpanderData expanderData)
    {
        targetRenderer = renderer;
        data = expanderData;
        data.Apply(renderer);
    }

    protected override void OnCreate()
    {
        targetRenderer ??= GetComponent<Renderer>();
        // With no data nothing happens; Apply also skips a mesh whose vertex count differs from
        // the number of coordinates.
        data?.Apply(targetRenderer);
    }
}
