using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>One recorded step of a <see cref="CommandBuffer"/>.</summary>
public readonly record struct RenderCommand(
    RenderCommandKind Kind,
    RenderTexture? Target = null,
    Color ClearColor = default,
    bool ClearDepth = false,
    bool ClearColorBuffer = false,
    Mesh? Mesh = null,
    Matrix4x4 Matrix = default,
    Material? Material = null,
    int SubMesh = 0,
    int PropertyId = 0,
    Vector4 Value = default,
    Matrix4x4[]? Skin = null,
    Texture? Source = null,
    Matrix4x4[]? Matrices = null,
    int Count = 0,
    MaterialPropertyBlock? Properties = null,
    int Layer = -1,
    float[]? Shapes = null);
