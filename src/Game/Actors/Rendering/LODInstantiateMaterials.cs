using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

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
