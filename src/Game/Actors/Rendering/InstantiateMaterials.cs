using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>
/// Gives one renderer its own copies of its materials when its object is created: its slots (a material
/// shared by several slots stays shared within the renderer), so that tints and paint written on one character never show on another.
/// </summary>
public class InstantiateMaterials : Component
{
    public Renderer? _renderer;

    /// <summary>Replaces the renderer's materials by copies; copies made earlier for a source are reused from <paramref name="copies"/>.</summary>
    public static void CopyMaterials(Renderer renderer, Dictionary<Material, Material>? copies = null)
    {
        copies ??= new Dictionary<Material, Material>();
        Material Copy(Material source)
        {
            if (!copies.TryGetValue(source, out var copy))
            {
                copy = new Material(source) { Name = source.Name + " (Instance)" };
                copies[source] = copy;
            }

            return copy;
        }

        var slots = renderer.SharedMaterials;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i] is { } m)
            {
                slots[i] = Copy(m);
            }
        }

        renderer.SharedMaterials = slots;
    }

    protected override void OnCreate()
    {
        _renderer ??= GetComponent<Renderer>();
        if (_renderer != null)
        {
            CopyMaterials(_renderer);
        }
    }
}
