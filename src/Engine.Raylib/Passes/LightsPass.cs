using System.Numerics;
using Raylib_cs;
using Zoo.Engine.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Zoo.Engine.Raylib;

/// <summary>The sun, up to four point lights, the ambient colour and the eye, set on the lit shaders per view.</summary>
internal sealed class LightsPass(RenderContext ctx)
{
    private const int MaxPointLights = 4;

    private readonly Vector4[] _pointPos = new Vector4[MaxPointLights];
    private readonly Vector4[] _pointColor = new Vector4[MaxPointLights];

    public void Set(RenderWorld world, CameraView view)
    {
        var sun = world.Sun;
        Vector3 toLight;
        Vector3 lightColor;
        if (sun != null)
        {
            toLight = GlFrame.ToGl(-sun.Transform.Forward);
            lightColor = RenderContext.ToVec3(sun.Color) * sun.Intensity * 0.6f;
        }
        else
        {
            toLight = GlFrame.ToGl(Vector3.Normalize(new Vector3(0.3f, 1f, -0.4f)));
            lightColor = new Vector3(0.6f);
        }

        toLight = Vec3.SafeNormalize(toLight);
        var points = 0;
        foreach (var l in world.Lights)
        {
            if (points >= MaxPointLights || !l.IsActiveAndEnabled || l.Type == LightType.Directional)
            {
                continue;
            }

            _pointPos[points] = new Vector4(GlFrame.ToGl(l.Transform.Position), Math.Max(0.01f, l.Range));
            _pointColor[points] = new Vector4(RenderContext.ToVec3(l.Color) * l.Intensity * 0.6f, 1);
            points++;
        }

        var ambient = RenderContext.ToVec3(world.AmbientColor);
        var eye = GlFrame.ToGl(view.Position);
        foreach (var s in new[] { ctx.Toon, ctx.ToonInstanced, ctx.ToonBatched })
        {
            Rl.SetShaderValue(s.Shader, s.LightDir, toLight, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(s.Shader, s.LightColor, lightColor, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(s.Shader, s.Ambient, ambient, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(s.Shader, s.ViewPos, eye, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(s.Shader, s.PointCount, points, ShaderUniformDataType.Int);
            if (points > 0)
            {
                Rl.SetShaderValueV(s.Shader, s.PointPos, _pointPos, ShaderUniformDataType.Vec4, points);
                Rl.SetShaderValueV(s.Shader, s.PointColor, _pointColor, ShaderUniformDataType.Vec4, points);
            }
        }
    }

}
