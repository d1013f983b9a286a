using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>One mesh draw of a frame: what, with which material, where; a skinned draw carries its bone palette.</summary>
public readonly record struct DrawItem(Mesh Mesh, int SubMesh, Material Material, Matrix4x4 World, Renderer? Renderer, float Distance, Matrix4x4[]? Skin = null);
