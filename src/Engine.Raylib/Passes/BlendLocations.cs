using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Zoo.Engine.Raylib;

/// <summary>Where a skinned shader takes its blend shapes: the offsets texture (in the height map's slot), the weighted shapes and the layout.</summary>
internal struct BlendLocations
{
    public int Deltas;
    public int Count;
    public int Layout;
    public int Active;

    /// <summary>Whether the shader applies blend shapes at all.</summary>
    public readonly bool Any => Deltas >= 0 && Count >= 0 && Active >= 0;

    public static unsafe BlendLocations Of(Raylib_cs.Shader shader)
    {
        var locations = new BlendLocations
        {
            Deltas = Rl.GetShaderLocation(shader, "blendDeltas"),
            Count = Rl.GetShaderLocation(shader, "blendCount"),
            Layout = Rl.GetShaderLocation(shader, "blendLayout"),
            Active = Rl.GetShaderLocation(shader, "blendActive"),
        };

        // The offsets ride in the height map's slot, which the draw binds to its own texture unit.
        shader.Locs[(int)ShaderLocationIndex.MapHeight] = locations.Deltas;
        return locations;
    }
}
