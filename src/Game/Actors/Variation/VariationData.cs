using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>Skin tints a character may get.</summary>
public sealed class SkinColorData
{
    public Color[] _colors = Array.Empty<Color>();

    public Color[] Colors => _colors;
}

/// <summary>Iris colours a character may get.</summary>
public sealed class EyesColorData
{
    public Color[] _colors = Array.Empty<Color>();

    public Color[] Colors => _colors;
}

/// <summary>The meshes of one LOD level of a body mesh set.</summary>
public sealed class SkinMeshLOD
{
    public Mesh[] _meshes = Array.Empty<Mesh>();

    public Mesh[] Meshes => _meshes;
}

/// <summary>A body mesh set: entry 2 × i holds the meshes of LOD level i.</summary>
public sealed class SkinMeshData
{
    public SkinMeshLOD[] _lods = Array.Empty<SkinMeshLOD>();

    public SkinMeshLOD[] Lods => _lods;
}

/// <summary>A transform moved (or a bone turned) with the build: its neutral, fat and muscular offsets.</summary>
public sealed class TransformLocalOffset
{
    public Transform? Transform;
    public Vector3 DefaultOffset;
    public Vector3 FatOffset;
    public Vector3 MuscleOffset;
}

/// <summary>Where an earring hangs.</summary>
public sealed class EarringPoint
{
    public MeshFilter? MeshFilter;
    public MeshRenderer? MeshRenderer;
}

/// <summary>One earring model: its mesh and materials.</summary>
public sealed class EarringModel
{
    public Mesh? Mesh;
    public List<Material> Materials = new();
}

/// <summary>A finger's local position offset, added after every animation update.</summary>
public sealed class ActorFingerOffset
{
    public Transform? Transform;
    public Vector3 Offset;
}
