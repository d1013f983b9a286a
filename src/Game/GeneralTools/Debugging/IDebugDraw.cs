using System.Numerics;
using Zoo.Engine;

namespace GeneralTools;

/// <summary>
/// Debug drawing of lines and wire shapes. The renderer registers an implementation as a host service
/// (<c>host.SetService&lt;IDebugDraw&gt;(...)</c>); without one, debug drawing does nothing.
/// </summary>
public interface IDebugDraw
{
    /// <summary>A line visible for <paramref name="duration"/> seconds (0: this frame only).</summary>
    void Line(Vector3 start, Vector3 end, Color color, float duration);

    void WireSphere(Vector3 center, float radius, Color color);

    void WireBox(Vector3 center, Vector3 size, Quaternion rotation, Color color);
}
