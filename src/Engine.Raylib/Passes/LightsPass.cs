/*
 * Gathers the scene's lighting for one view into the SceneLights object held by the render
 * context, in GL axes. Set overwrites the sun, point lights, ambient colour and eye position, then
 * calls Changed as its last step, once the values are complete.
 */
using System.Numerics;
using Zoo.Engine.Rendering;

namespace Zoo.Engine.Raylib;

/// <summary>The sun, up to four point lights, the ambient colour and the eye, set on the lit shaders per view.</summary>
internal sealed class LightsPass(RenderContext ctx)
{
    public void Set(RenderWorld world, CameraView view)
    {
        var lights = ctx.Lights;
        var sun = world.Sun;
        if (sun != null)
        {
            // Forward is the way the light travels, so it is negated to point towards the sun.
            lights.ToLight = GlFrame.ToGl(-sun.Transform.Forward);
            lights.LightColor = RenderContext.ToVec3(sun.Color) * sun.Intensity * 0.6f;
        }
        else
        {
            lights.ToLight = GlFrame.ToGl(Vector3.Normalize(new Vector3(0.3f, 1f, -0.4f)));
            lights.LightColor = new Vector3(0.6f);
        }

        lights.ToLight = Vec3.SafeNormalize(lights.ToLight);
        var points = 0;
        foreach (var l in world.Lights)
        {
            // Lights are taken in list order, not by distance: once the slots are full, the rest
            // are ignored.
            if (points >= SceneLights.MaxPointLights || !l.IsActiveAndEnabled || l.Type == LightType.Directional)
            {
                continue;
            }

            lights.PointPos[points] = new Vector4(GlFrame.ToGl(l.Transform.Position), Math.Max(0.01f, l.Range));
            lights.PointColor[points] = new Vector4(RenderContext.ToVec3(l.Color) * l.Intensity * 0.6f, 1);
            points++;
        }

        // Slots from this count on may still hold lights of an earlier call.
        lights.Points = points;
        lights.Ambient = RenderContext.ToVec3(world.AmbientColor);
        lights.Eye = GlFrame.ToGl(view.Position);
        lights.Changed();
    }
}
