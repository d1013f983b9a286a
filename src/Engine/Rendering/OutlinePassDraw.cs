using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>
/// One draw of the outline pass, which runs after the transparent objects in every camera: a mesh, where it
/// is, the material whose "_ZTest", "_StencilReference", "_OutlineColor", "_OutlineWidth", "_TintColor" and
/// "_UseDistanceCorrection" the backend reads, the step, the texture channel holding the shell's directions
/// (0, or 3 with "USE_UV3"; a mesh without it uses its smoothed normals) and the fade (0 hidden .. 1 shown).
/// A skinned mesh carries its renderer's palette in <see cref="Skin"/> and is posed by the GPU (its world is then unused),
/// with the blend-shape weights in <see cref="Shapes"/> where the GPU applies the mesh's shapes.
/// </summary>
public readonly record struct OutlinePassDraw(Mesh Mesh, Matrix4x4 World, Material Material, OutlinePassStep Step, int NormalChannel, float Fade, Matrix4x4[]? Skin = null, float[]? Shapes = null);
