using System.Collections.Concurrent;
using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>
/// A shader by name, with the default values of the properties it reads. The backend decides how a name is
/// drawn: the built-in names below, anything containing "Outline" as an outline shell, everything else with
/// the toon shader. Property names become ids through <see cref="PropertyToID"/>; the main colour and
/// texture names of the usual pipelines ("_Color"/"_BaseColor", "_MainTex"/"_BaseMap") share one id each.
/// </summary>
public sealed class Shader
{
    /// <summary>Lit bands with a rim light; reads _BaseColor, _BaseMap, _Rim (0..1), _Bands.</summary>
    public const string ToonName = "Zoo/Toon";

    /// <summary>Flat colour, no lighting.</summary>
    public const string UnlitName = "Zoo/Unlit";

    /// <summary>Inverted-hull outline shell; reads _OutlineColor and _OutlineWidth (pixels).</summary>
    public const string OutlineName = "Zoo/Outline";

    /// <summary>A flat colour laid over an object (alpha blended); reads _TintColor.</summary>
    public const string TintName = "Zoo/Tint";

    /// <summary>
    /// Soft blobs in one instanced draw: each instance reads its velocity ("_Velocity", stretched back along it),
    /// its seed ("_Seed", the shape of its lumps) and how far it has dissolved ("_Dissolve", 0 to 1, shrinking it away).
    /// </summary>
    public const string FoamName = "Zoo/Foam";

    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> Names = new();
    private static readonly ConcurrentDictionary<string, Shader> ByName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, Vector4> GlobalVectors = new();
    private static readonly ConcurrentDictionary<int, Texture> GlobalTextures = new();
    private static int _nextId;

    private readonly Dictionary<int, Vector4> _defaults = new();

    private Shader(string name) => Name = name;

    public static readonly int ColorId = PropertyToID("_BaseColor");
    public static readonly int MainTexId = PropertyToID("_BaseMap");
    public static readonly int RimId = PropertyToID("_Rim");
    public static readonly int BandsId = PropertyToID("_Bands");
    public static readonly int OutlineColorId = PropertyToID("_OutlineColor");
    public static readonly int OutlineWidthId = PropertyToID("_OutlineWidth");
    public static readonly int TintColorId = PropertyToID("_TintColor");

    static Shader()
    {
        Ids["_Color"] = ColorId;
        Ids["_MainTex"] = MainTexId;
        var toon = Find(ToonName);
        toon.SetDefault("_BaseColor", Vector4.One);
        toon.SetDefault("_Rim", new Vector4(1, 0, 0, 0));
        toon.SetDefault("_Bands", new Vector4(3, 0, 0, 0));
        Find(UnlitName).SetDefault("_BaseColor", Vector4.One);
        var outline = Find(OutlineName);
        outline.SetDefault("_OutlineColor", new Vector4(0, 0, 0, 1));
        outline.SetDefault("_OutlineWidth", new Vector4(2, 0, 0, 0));
        Find(TintName).SetDefault("_TintColor", new Vector4(1, 1, 1, 0.5f));
    }

    public string Name { get; }

    /// <summary>Render queue of materials that do not set one: 2000 opaque, 3000 for transparent shaders.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>Whether the backend draws it as an outline shell (names containing "Outline").</summary>
    public bool IsOutline => Name.Contains("Outline", StringComparison.OrdinalIgnoreCase) && !Name.Contains("Mask", StringComparison.OrdinalIgnoreCase);

    /// <summary>Stencil masks cannot be drawn by this backend; they draw nothing.</summary>
    public bool IsMask => Name.Contains("Mask", StringComparison.OrdinalIgnoreCase);

    /// <summary>The shader of that name; unknown names make a new shader that draws like the toon shader.</summary>
    public static Shader Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return ByName.GetOrAdd(name, n => new Shader(n));
    }

    public static Shader Toon => Find(ToonName);

    public static Shader Unlit => Find(UnlitName);

    public static Shader Outline => Find(OutlineName);

    public static Shader Foam => Find(FoamName);

    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Ids.GetOrAdd(name, n =>
        {
            var id = Interlocked.Increment(ref _nextId);
            Names[id] = n;
            return id;
        });
    }

    public static string PropertyName(int id) => Names.TryGetValue(id, out var n) ? n : $"#{id}";

    public void SetDefault(string property, Vector4 value) => _defaults[PropertyToID(property)] = value;

    public bool HasProperty(int id) => _defaults.ContainsKey(id);

    internal bool TryGetDefault(int id, out Vector4 value) => _defaults.TryGetValue(id, out value);

    // Global values: read by every material whose own bag lacks the property.
    public static void SetGlobalFloat(string name, float value) => SetGlobalVector(PropertyToID(name), new Vector4(value, 0, 0, 0));

    public static void SetGlobalFloat(int id, float value) => SetGlobalVector(id, new Vector4(value, 0, 0, 0));

    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(PropertyToID(name), value.ToVector4());

    public static void SetGlobalColor(int id, Color value) => SetGlobalVector(id, value.ToVector4());

    public static void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(PropertyToID(name), value);

    public static void SetGlobalVector(int id, Vector4 value) => GlobalVectors[id] = value;

    public static void SetGlobalTexture(string name, Texture? value)
    {
        var id = PropertyToID(name);
        if (value == null)
        {
            GlobalTextures.TryRemove(id, out _);
        }
        else
        {
            GlobalTextures[id] = value;
        }
    }

    public static float GetGlobalFloat(string name) => GetGlobalVector(PropertyToID(name)).X;

    public static float GetGlobalFloat(int id) => GetGlobalVector(id).X;

    public static Color GetGlobalColor(string name) => Color.FromVector4(GetGlobalVector(PropertyToID(name)));

    public static Vector4 GetGlobalVector(string name) => GetGlobalVector(PropertyToID(name));

    public static Vector4 GetGlobalVector(int id) => GlobalVectors.TryGetValue(id, out var v) ? v : Vector4.Zero;

    public static Texture? GetGlobalTexture(string name) => GlobalTextures.TryGetValue(PropertyToID(name), out var t) ? t : null;

    internal static bool TryGetGlobal(int id, out Vector4 value) => GlobalVectors.TryGetValue(id, out value);

    /// <summary>Whether a global value of that id was ever set.</summary>
    public static bool HasGlobal(int id) => GlobalVectors.ContainsKey(id);

    public override string ToString() => Name;
}
