/*
 * Stores a material's own values in dictionaries keyed by property id and resolves reads of
 * missing vectors through the shader's defaults and then the globals. Colours, floats and ints all
 * share the vector store, so their setters meet in SetVector; other edits go through Touch. Both
 * paths raise Version, while ValuesVersion stays put for a base colour edit. InstanceClasses
 * compares ValuesVersion with the one it last saw, then uses HashApartFromColor to find candidate
 * snapshots and SameApartFromColor to confirm a match.
 */
using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>
/// A shader with a bag of values: colours, floats, vectors, matrices and textures by property id, shader
/// keywords and a render queue. Copies (<c>new Material(other)</c>) are independent; renderers hand out a
/// per-object copy through <see cref="Renderer.Material"/>.
/// </summary>
public sealed class Material
{
    /// <summary>
    /// Holds only values set on this material, packed as four floats whatever their type; shader
    /// defaults are looked up on read and not stored here.
    /// </summary>
    private readonly Dictionary<int, Vector4> _vectors = new();
    private readonly Dictionary<int, Matrix4x4> _matrices = new();
    private readonly Dictionary<int, Texture?> _textures = new();
    private readonly Dictionary<int, (Vector2 Offset, Vector2 Scale)> _textureTransforms = new();
    private readonly Dictionary<int, Vector4[]> _vectorArrays = new();
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    /// <summary>
    /// Never null: the constructor and the setter both throw before storing null.
    /// </summary>
    private Shader _shader;
    /// <summary>
    /// A negative value means the shader's queue applies.
    /// </summary>
    private int _renderQueue = -1;

    public Material(Shader shader, string? name = null)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = name ?? shader.Name;
    }

    public Material(string shaderName) : this(Shader.Find(shaderName))
    {
    }

    /// <summary>A copy of <paramref name="source"/>: same shader, values, keywords and queue.</summary>
    public Material(Material source) : this(source._shader, source.Name)
    {
        CopyPropertiesFrom(source);
        // CopyPropertiesFrom leaves the queue alone, so it is copied here. Taking the field and
        // not the property keeps -1 as -1, and the copy goes on following its shader's queue.
        _renderQueue = source._renderQueue;
    }

    /// <summary>A toon material of one colour.</summary>
    public static Material Toon(Color color, string? name = null) => new(Shader.Toon, name) { Color = color };

    public string Name { get; set; }

    /// <summary>Grows with every change; lets the backend and caches notice edits.</summary>
    public int Version { get; private set; }

    /// <summary>Grows with every change but one of the base colour alone: what decides whether two materials draw alike.</summary>
    public int ValuesVersion { get; private set; }

    // The instance class the renderer last gave this material (see InstanceClasses).
    internal int ClassGeneration;
    /// <summary>
    /// Versions start at 0, so -1 marks a material not yet classed and cannot match a real
    /// ValuesVersion.
    /// </summary>
    internal int ClassValuesVersion = -1;
    /// <summary>
    /// Zero means the material draws in its own batch; class ids start at 1.
    /// </summary>
    internal int ClassId;
    /// <summary>
    /// The frame from which InstanceClasses counts the settling time; it is set far ahead for an
    /// unknown shader, so that material is not classified again until its values change.
    /// </summary>
    internal int ClassChangedFrame;

    public bool IsDestroyed { get; private set; }

    public Shader Shader
    {
        get => _shader;
        set
        {
            // Values already set stay and take precedence over the new shader's defaults.
            _shader = value ?? throw new ArgumentNullException(nameof(value));
            Touch();
        }
    }

    /// <summary>The queue this material draws in: below 2500 opaque, 3000 and above transparent (sorted back to front).</summary>
    public int RenderQueue
    {
        // With -1 stored and a shader queue of 2000 this gives 2000; storing 2450 gives 2450, and
        // storing any negative number goes back to 2000.
        get => _renderQueue >= 0 ? _renderQueue : _shader.RenderQueue;
        set
        {
            _renderQueue = value;
            Touch();
        }
    }

    /// <summary>
    /// Either test is enough: a base colour alpha of 0.5 makes the material transparent even in an
    /// opaque queue. The margin below 1 lets an alpha of 0.9995 still count as opaque.
    /// </summary>
    public bool IsTransparent => RenderQueue >= 2500 || Color.A < 0.999f;

    public Color Color
    {
        get => GetColor(Shader.ColorId);
        set => SetColor(Shader.ColorId, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(Shader.MainTexId);
        set => SetTexture(Shader.MainTexId, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(Shader.MainTexId);
        set => SetTextureOffset(Shader.MainTexId, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(Shader.MainTexId);
        set => SetTextureScale(Shader.MainTexId, value);
    }

    /// <summary>
    /// This is the live set, not a copy, and its order carries no meaning.
    /// </summary>
    public IEnumerable<string> ShaderKeywords => _keywords;

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    /// <summary>
    /// A texture set to null still counts as present. Vector arrays and global values are not
    /// consulted.
    /// </summary>
    public bool HasProperty(int id) =>
        _vectors.ContainsKey(id) || _textures.ContainsKey(id) || _matrices.ContainsKey(id) || _shader.HasProperty(id);

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    public void SetColor(int id, Color value) => SetVector(id, value.ToVector4());

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Color GetColor(int id) => Color.FromVector4(GetVector(id));

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    /// <summary>
    /// Replaces all four components, so a vector kept under the same id loses its Y, Z and W.
    /// </summary>
    public void SetFloat(int id, float value) => SetVector(id, new Vector4(value, 0, 0, 0));

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int id) => GetVector(id).X;

    public void SetInt(string name, int value) => SetFloat(name, value);

    public void SetInt(int id, int value) => SetFloat(id, value);

    public int GetInt(string name) => (int)GetFloat(name);

    /// <summary>
    /// The cast drops the fraction, so 2.9 reads as 2. Ints pass through a float and are exact only
    /// up to 16,777,216 in size.
    /// </summary>
    public int GetInt(int id) => (int)GetFloat(id);

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value)
    {
        _vectors[id] = value;
        // Both counters grow even when the value equals the stored one, so setting a float every
        // frame keeps the material out of a shared instance class.
        Version++;
        // Instances carry their own base colour, so a change of it must not cost the material its
        // class.
        if (id != Shader.ColorId)
        {
            ValuesVersion++;
        }
    }

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    /// <summary>The material's value, else the shader's default, else the global value, else zero.</summary>
    public Vector4 GetVector(int id)
    {
        // The order sets precedence, and the first hit ends the search.
        if (_vectors.TryGetValue(id, out var v) || _shader.TryGetDefault(id, out v) || Shader.TryGetGlobal(id, out v))
        {
            return v;
        }

        // An unset base colour reads as opaque white, because zero would be transparent black.
        return id == Shader.ColorId ? Vector4.One : Vector4.Zero;
    }

    public void SetMatrix(string name, Matrix4x4 value)
    {
        _matrices[Shader.PropertyToID(name)] = value;
        Touch();
    }

    /// <summary>
    /// Matrices have no shader or global fallback here; an unset one reads as identity.
    /// </summary>
    public Matrix4x4 GetMatrix(string name) => _matrices.TryGetValue(Shader.PropertyToID(name), out var m) ? m : Matrix4x4.Identity;

    /// <summary>A uniform array of vectors (copied); an empty or null array removes the property.</summary>
    public void SetVectorArray(string name, Vector4[]? values) => SetVectorArray(Shader.PropertyToID(name), values);

    public void SetVectorArray(int id, Vector4[]? values)
    {
        if (values == null || values.Length == 0)
        {
            _vectorArrays.Remove(id);
        }
        else
        {
            // The clone keeps later edits to the caller's array from changing the material without
            // raising its versions.
            _vectorArrays[id] = (Vector4[])values.Clone();
        }

        Touch();
    }

    /// <summary>The array set with <see cref="SetVectorArray(int, Vector4[])"/> (not a copy), or empty.</summary>
    public ReadOnlySpan<Vector4> GetVectorArray(int id) => _vectorArrays.TryGetValue(id, out var v) ? v : ReadOnlySpan<Vector4>.Empty;

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    public void SetTexture(int id, Texture? value)
    {
        _textures[id] = value;
        Touch();
    }

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    /// <summary>
    /// Null means either never set or set to null; HasProperty returns true for the latter.
    /// </summary>
    public Texture? GetTexture(int id) => _textures.TryGetValue(id, out var t) ? t : null;

    public void SetTextureOffset(string name, Vector2 offset) => SetTextureOffset(Shader.PropertyToID(name), offset);

    public void SetTextureOffset(int id, Vector2 offset)
    {
        // Offset and scale share one entry, so the current scale is read back and kept. On a new
        // material, offset (0.5, 0) is stored with scale (1, 1).
        _textureTransforms[id] = (offset, GetTextureScale(id));
        Touch();
    }

    public Vector2 GetTextureOffset(int id) => _textureTransforms.TryGetValue(id, out var t) ? t.Offset : Vector2.Zero;

    public void SetTextureScale(string name, Vector2 scale) => SetTextureScale(Shader.PropertyToID(name), scale);

    public void SetTextureScale(int id, Vector2 scale)
    {
        _textureTransforms[id] = (GetTextureOffset(id), scale);
        Touch();
    }

    public Vector2 GetTextureScale(int id) => _textureTransforms.TryGetValue(id, out var t) ? t.Scale : Vector2.One;

    public void EnableKeyword(string keyword)
    {
        // Only a real change counts, so enabling the same keyword every frame does not disturb the
        // instance class.
        if (_keywords.Add(keyword))
        {
            Touch();
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
        {
            Touch();
        }
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>Copies every value and keyword of <paramref name="source"/> (the shader stays).</summary>
    public void CopyPropertiesFrom(Material source)
    {
        // This merges into what is here: entries the source lacks survive, and the render queue is
        // not copied.
        ArgumentNullException.ThrowIfNull(source);
        foreach (var (k, v) in source._vectors)
        {
            _vectors[k] = v;
        }

        foreach (var (k, v) in source._matrices)
        {
            _matrices[k] = v;
        }

        foreach (var (k, v) in source._vectorArrays)
        {
            // Each material owns its arrays, so the copy gets its own.
            _vectorArrays[k] = (Vector4[])v.Clone();
        }

        foreach (var (k, v) in source._textures)
        {
            // The reference is copied, so both materials share the texture.
            _textures[k] = v;
        }

        foreach (var (k, v) in source._textureTransforms)
        {
            _textureTransforms[k] = v;
        }

        _keywords.UnionWith(source._keywords);
        Touch();
    }

    /// <summary>Releases the material; renderers that still use it draw nothing with it.</summary>
    public void Destroy() => IsDestroyed = true;

    public override string ToString() => $"{Name} ({_shader.Name})";

    /// <summary>
    /// A hash of everything but the base colour (shader, queue, values, textures, keywords): materials that are
    /// <see cref="SameApartFromColor"/> hash alike, whatever order their values were set in.
    /// </summary>
    public int HashApartFromColor()
    {
        // The raw queue is hashed, so -1 and an explicit queue equal to the shader's count as
        // different, just as in SameApartFromColor.
        var h = HashCode.Combine(_shader, _renderQueue);
        foreach (var (k, v) in _vectors)
        {
            if (k != Shader.ColorId)
            {
                // Entries are added up because a sum does not depend on dictionary order. HashCode
                // is seeded per process, so the result must not be saved.
                h += HashCode.Combine(k, v);
            }
        }

        foreach (var (k, v) in _matrices)
        {
            h += HashCode.Combine(k, v);
        }

        foreach (var (k, v) in _textures)
        {
            // Textures count by identity, matching the ReferenceEquals test in SameApartFromColor.
            h += HashCode.Combine(k, v is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(v));
        }

        foreach (var (k, v) in _textureTransforms)
        {
            h += HashCode.Combine(k, v);
        }

        foreach (var (k, v) in _vectorArrays)
        {
            // Only the length is hashed. Arrays of equal length but different contents collide,
            // and SameApartFromColor then tells them apart.
            h += HashCode.Combine(k, v.Length);
        }

        foreach (var k in _keywords)
        {
            h += StringComparer.Ordinal.GetHashCode(k);
        }

        return h;
    }

    /// <summary>Whether <paramref name="other"/> has this material's shader, queue, values, textures and keywords, its base colour aside.</summary>
    public bool SameApartFromColor(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Equal counts make the one-way lookups below sufficient: if every entry here is matched
        // in the other material, it has no room for extra ones. Names are not compared.
        if (!ReferenceEquals(_shader, other._shader) || _renderQueue != other._renderQueue
            || CountApartFromColor() != other.CountApartFromColor() || _matrices.Count != other._matrices.Count
            || _textures.Count != other._textures.Count || _textureTransforms.Count != other._textureTransforms.Count
            || _vectorArrays.Count != other._vectorArrays.Count || _keywords.Count != other._keywords.Count)
        {
            return false;
        }

        foreach (var (k, v) in _vectors)
        {
            if (k != Shader.ColorId && (!other._vectors.TryGetValue(k, out var o) || o != v))
            {
                return false;
            }
        }

        foreach (var (k, v) in _matrices)
        {
            if (!other._matrices.TryGetValue(k, out var o) || o != v)
            {
                return false;
            }
        }

        foreach (var (k, v) in _textures)
        {
            if (!other._textures.TryGetValue(k, out var o) || !ReferenceEquals(o, v))
            {
                return false;
            }
        }

        foreach (var (k, v) in _textureTransforms)
        {
            if (!other._textureTransforms.TryGetValue(k, out var o) || o != v)
            {
                return false;
            }
        }

        foreach (var (k, v) in _vectorArrays)
        {
            // Arrays are compared element by element, since each material holds its own clone and
            // references would differ.
            if (!other._vectorArrays.TryGetValue(k, out var o) || !o.AsSpan().SequenceEqual(v))
            {
                return false;
            }
        }

        foreach (var k in _keywords)
        {
            if (!other._keywords.Contains(k))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Leaves out the base colour, so a material with colour and two floats and one with just the
    /// two floats both count 2.
    /// </summary>
    private int CountApartFromColor() => _vectors.Count - (_vectors.ContainsKey(Shader.ColorId) ? 1 : 0);

    /// <summary>
    /// Every edit that can affect more than the base colour must end here, or InstanceClasses would
    /// keep using a stale class.
    /// </summary>
    private void Touch()
    {
        Version++;
        ValuesVersion++;
    }
}
