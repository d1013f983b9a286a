using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>A mesh that moves rigidly with one bone of a <see cref="SkinnedMeshRenderer"/>.</summary>
public sealed class RigidPart(Transform bone, Mesh mesh, Material? material, Matrix4x4 offset)
{
    public Transform Bone { get; } = bone;

    public Mesh Mesh { get; set; } = mesh;

    /// <summary>The part's own material; null uses the renderer's first material.</summary>
    public Material? Material { get; set; } = material;

    /// <summary>Bone space to part space (scale, rotation and offset of the part on its bone).</summary>
    public Matrix4x4 Offset { get; set; } = offset;

    public bool Visible { get; set; } = true;

    public Matrix4x4 WorldMatrix => Offset * Bone.LocalToWorldMatrix;
}
