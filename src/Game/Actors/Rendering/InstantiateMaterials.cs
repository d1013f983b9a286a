using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>
/// Gives one renderer its own copies of its materials when its object is created: its slots and, for a rig's
/// skinned renderer, the materials of its parts (a material shared by several slots or parts stays shared within
/// the renderer), so that tints and paint written on one character never show on another.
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
        if (renderer is SkinnedMeshRenderer skinned)
        {
            foreach (var part in skinned.Parts)
            {
                if (part.Material is { } m)
                {
                    part.Material = Copy(m);
                }
            }
        }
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

/// <summary>
/// Gives each renderer of a LOD group's highest level its own material copies, and the renderer at the same index
/// of every lower level the first of those copies (as many as it has slots), so all levels show the same tints.
/// </summary>
public class LODInstantiateMaterials : Component
{
    public LodGroup? _lodGroup;

    public static void CopyMaterials(LodGroup group)
    {
        var lods = group.Lods;
        if (lods.Count == 0)
        {
            return;
        }

        var top = lods[0].Renderers;
        for (var i = 0; i < top.Length; i++)
        {
            if (top[i] == null)
            {
                continue;
            }

            InstantiateMaterials.CopyMaterials(top[i]);
            var copies = top[i].SharedMaterials;
            for (var level = 1; level < lods.Count; level++)
            {
                var renderers = lods[level].Renderers;
                if (i >= renderers.Length || renderers[i] == null)
                {
                    continue;
                }

                var n = Math.Min(renderers[i].SharedMaterials.Length, copies.Length);
                renderers[i].SharedMaterials = copies[..n];
            }
        }
    }

    protected override void OnCreate()
    {
        _lodGroup ??= GetComponent<LodGroup>();
        if (_lodGroup != null)
        {
            CopyMaterials(_lodGroup);
        }
    }
}
