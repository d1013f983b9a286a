using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Lumrik;

/// <summary>
/// The outline library's resource materials of one host, by name: "Outline Default Fill", "Outline Default Tint",
/// "OutlineMaskMaterial" and "TintMaskMaterial". Content may replace or remove them.
/// </summary>
public sealed class OutlineResources
{
    public const string DefaultFill = "Outline Default Fill";
    public const string DefaultTint = "Outline Default Tint";
    public const string OutlineMask = "OutlineMaskMaterial";
    public const string TintMask = "TintMaskMaterial";

    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal)
    {
        [DefaultFill] = new Material(Shader.Outline, DefaultFill),
        [DefaultTint] = new Material(Shader.Find(Shader.TintName), DefaultTint),
        [OutlineMask] = new Material(Shader.Find("Zoo/OutlineMask"), OutlineMask),
        [TintMask] = new Material(Shader.Find("Zoo/TintMask"), TintMask),
    };

    public static OutlineResources Of(GameHost host) => host.GetOrAddService(_ => new OutlineResources());

    /// <summary>The material of that name, or null (with an error line) when there is none.</summary>
    public Material? Load(string name)
    {
        if (_materials.TryGetValue(name, out var m) && !m.IsDestroyed)
        {
            return m;
        }

        Log.Error($"[OutlineRenderer] Resource material \"{name}\" not found.");
        return null;
    }

    public void Set(string name, Material? material)
    {
        if (material == null)
        {
            _materials.Remove(name);
        }
        else
        {
            _materials[name] = material;
        }
    }
}
