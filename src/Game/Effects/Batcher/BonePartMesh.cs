using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Batcher;

/// <summary>A mesh that moves with one bone: in the bone's space after <see cref="Offset"/>, drawn with <see cref="Material"/> (null: the renderer's own).</summary>
public readonly record struct BonePartMesh(Transform Bone, Mesh Mesh, Material? Material, Matrix4x4 Offset);
