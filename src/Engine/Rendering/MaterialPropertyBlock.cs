using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>
/// Per-draw values handed beside a material without changing it: arrays of floats and of 4-vectors, one entry per
/// instance of an instanced draw. The arrays are kept by reference; their owner refills them frame by frame.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<int, float[]> _floatArrays = new();
    private readonly Dictionary<int, Vector4[]> _vectorArrays = new();

    public void SetFloatArray(int id, float[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        _floatArrays[id] = values;
    }

    public void SetVectorArray(int id, Vector4[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        _vectorArrays[id] = values;
    }

    public float[]? GetFloatArray(int id) => _floatArrays.TryGetValue(id, out var v) ? v : null;

    public Vector4[]? GetVectorArray(int id) => _vectorArrays.TryGetValue(id, out var v) ? v : null;

    public void Clear()
    {
        _floatArrays.Clear();
        _vectorArrays.Clear();
    }
}
