using System.Numerics;

namespace Veltrane.TexturePainter;

/// <summary>One triangle to paint: its corners in the paintable's space and their texture coordinates.</summary>
public readonly record struct PaintTriangle(Vector3 P0, Vector3 P1, Vector3 P2, Vector2 Uv0, Vector2 Uv1, Vector2 Uv2);
