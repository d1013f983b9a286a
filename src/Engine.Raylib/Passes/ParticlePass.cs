/*
 * Draws a view's particle systems and then its lines as quads in rlgl's immediate mode, turned
 * towards the camera. Depth writes and backface culling go off only when the first visible item is
 * found, and the same flag decides whether they are restored at the end, so an empty view changes
 * no GL state. Positions and camera axes are converted to the GL frame before corners are built.
 */
using System.Numerics;
using Raylib_cs;
using Zoo.Engine.Rendering;
using EColor = Zoo.Engine.Color;

namespace Zoo.Engine.Raylib;

/// <summary>Particles and line renderers as camera-facing quads, blended, without writing depth.</summary>
internal sealed class ParticlePass(RenderContext ctx)
{
    /// <summary>
    /// Scratch list refilled for each line; its content matters only until that line is drawn.
    /// </summary>
    private readonly List<Vector3> _linePoints = new();

    public void Draw(RenderWorld world, CameraView view, Camera camera)
    {
        var right = GlFrame.ToGl(camera.Transform.Right);
        var up = GlFrame.ToGl(camera.Transform.Up);
        var eye = GlFrame.ToGl(view.Position);
        var any = false;
        foreach (var ps in world.ParticleSystems)
        {
            // A layer is one bit of the mask: layer 3 is drawn only if bit 8 is set.
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0 || (camera.CullingMask & (1 << ps.SceneObject.Layer)) == 0)
            {
                continue;
            }

            if (!any)
            {
                BeginImmediate();
                any = true;
            }

            var tex = ps.Material?.MainTexture != null ? ctx.Textures.Get(ps.Material.MainTexture) : ctx.ParticleTexture;
            var tint = ps.Material?.Color ?? EColor.White;
            var toWorld = ps.SimulationToWorld;
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(tex.Id);
            foreach (ref readonly var p in ps.Particles)
            {
                var c = RenderContext.ToRl(p.Color * tint);
                var pos = GlFrame.ToGl(Vector3.Transform(p.Position, toWorld));
                // Half the size goes to each side of the centre, so a particle of size 2 reaches 1
                // unit each way.
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Quad(pos - r - u, pos - r + u, pos + r + u, pos + r - u);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        foreach (var line in world.Lines)
        {
            if (!line.IsActiveAndEnabled || line.PositionCount < 2)
            {
                continue;
            }

            if (!any)
            {
                BeginImmediate();
                any = true;
            }

            line.GetWorldPositions(_linePoints);
            if (line.Loop)
            {
                // Repeating the first point gives the closing segment: 4 points become 5, which
                // yields 4 segments.
                _linePoints.Add(_linePoints[0]);
            }

            var tint = line.Material?.Color ?? EColor.White;
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(ctx.Textures.White.Id);
            var n = _linePoints.Count;
            for (var i = 0; i + 1 < n; i++)
            {
                // Width and colour advance by point index, not by distance: with 3 points the
                // first segment covers 0 to 0.5 and the second 0.5 to 1, however long each is.
                float t0 = (float)i / (n - 1), t1 = (float)(i + 1) / (n - 1);
                var a = GlFrame.ToGl(_linePoints[i]);
                var b = GlFrame.ToGl(_linePoints[i + 1]);
                // Perpendicular to both the segment and the direction from its midpoint to the
                // eye, so the ribbon shows its flat side. Each segment has its own side vector, so
                // neighbours do not share corners at a bend.
                var side = Vec3.SafeNormalize(Vector3.Cross(b - a, eye - (a + b) * 0.5f));
                var wa = side * (line.StartWidth + (line.EndWidth - line.StartWidth) * t0) * 0.5f;
                var wb = side * (line.StartWidth + (line.EndWidth - line.StartWidth) * t1) * 0.5f;
                var ca = RenderContext.ToRl(EColor.LerpUnclamped(line.StartColor, line.EndColor, t0) * tint);
                var cb = RenderContext.ToRl(EColor.LerpUnclamped(line.StartColor, line.EndColor, t1) * tint);
                Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
                Rlgl.TexCoord2f(0, 0);
                Rlgl.Vertex3f(a.X - wa.X, a.Y - wa.Y, a.Z - wa.Z);
                Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
                Rlgl.TexCoord2f(0, 1);
                Rlgl.Vertex3f(b.X - wb.X, b.Y - wb.Y, b.Z - wb.Z);
                Rlgl.TexCoord2f(1, 1);
                Rlgl.Vertex3f(b.X + wb.X, b.Y + wb.Y, b.Z + wb.Z);
                Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
                Rlgl.TexCoord2f(1, 0);
                Rlgl.Vertex3f(a.X + wa.X, a.Y + wa.Y, a.Z + wa.Z);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        if (any)
        {
            // Queued quads are drawn with the state in force at the flush, so they must go out
            // before depth writes and culling return.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static void BeginImmediate()
    {
        // Flushes what was queued earlier, which would otherwise be drawn with the state set
        // below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Corners go round the edge from lower left through upper left and upper right to lower right,
    /// matching the fixed texture coordinates.
    /// </summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

}
