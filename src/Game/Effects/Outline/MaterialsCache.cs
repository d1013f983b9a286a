using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Lumrik;

/// <summary>Outline materials of one host by key: renderers whose settings give the same key share one material.</summary>
public sealed class MaterialsCache
{
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public static MaterialsCache Of(GameHost host) => host.GetOrAddService(_ => new MaterialsCache());

    public int Count => _materials.Count;

    /// <summary>True only when the key is present and its material still exists; a destroyed material's entry is dropped.</summary>
    public bool TryGetMaterial(string key, out Material material)
    {
        if (_materials.TryGetValue(key, out material!) && !material.IsDestroyed)
        {
            return true;
        }

        _materials.Remove(key);
        material = null!;
        return false;
    }

    public void AddMaterialToCache(string key, Material material) => _materials[key] = material;
}
