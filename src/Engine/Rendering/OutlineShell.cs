using System.Numerics;

namespace Zoo.Engine.Rendering;

/// <summary>
/// Where an outline shell is left out. A shell is its mesh pushed out and drawn inside out, so from within it (or
/// with the near plane cutting through it) the camera sees the shell's inside on every side and the whole view
/// takes the outline's colour. A shell whose mesh box, widened by the near plane's reach, holds the camera is
/// therefore not drawn: the outline comes back as the camera moves out.
/// </summary>
public static class OutlineShell
{
    /// <summary>How far beyond the mesh's box the camera still counts as inside: more than the near plane's distance.</summary>
    public const float Margin = 0.15f;

    /// <summary>Whether the camera at <paramref name="eye"/> is inside the shell of <paramref name="mesh"/> placed at <paramref name="world"/>.</summary>
    public static bool Encloses(Mesh mesh, in Matrix4x4 world, Vector3 eye)
    {
        var box = mesh.Bounds.Transformed(world);
        var margin = new Vector3(Margin);
        return Bounds.FromMinMax(box.Min - margin, box.Max + margin).Contains(eye);
    }
}
