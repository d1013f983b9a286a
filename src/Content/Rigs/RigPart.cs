using System.Numerics;
using Zoo.Engine;

namespace Zoo.Content.Rigs;

/// <summary>
/// One visible piece of a rig as data: a primitive of a size (metres, before the part object's own scale) and a
/// colour, placed on a bone at an offset and a rotation (Euler degrees) in the bone's frame.
/// </summary>
public sealed record RigPart(string Name, string Bone, PrimitiveShape Shape, Vector3 Size, Vector3 Offset, Vector3 Euler, Color Color);
