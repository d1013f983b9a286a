using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Lumrik;

/// <summary>What an outline renderer's draw records into: the host's outline pass, with the fade of the effect being drawn.</summary>
public sealed class OutlineDrawContext
{
    private static readonly int AnimationSpeedId = Shader.PropertyToID("_AnimationSpeed");

    private readonly RenderWorld _world;
    private readonly GameTime _time;

    internal OutlineDrawContext(RenderWorld world, GameTime time)
    {
        _world = world;
        _time = time;
    }

    /// <summary>0..1: how far an effect switched at <paramref name="activateTime"/> to <paramref name="state"/> has faded in.</summary>
    public static float Fade(float now, float activateTime, float state, float speed)
    {
        var t = Math.Clamp((now - activateTime) * Math.Max(speed, 0f), 0f, 1f);
        return state >= 0.5f ? t : 1f - t;
    }

    /// <summary>The camera the pass is recorded for (billboards face it).</summary>
    public Camera? Camera => _world.MainCamera;

    public float Now => _time.Time;

    /// <summary>Records a shine quad: a band sweeping across it at <paramref name="sweep"/> (0..1), over its object's mask.</summary>
    public void DrawShine(Mesh quad, Matrix4x4 world, Material material, float sweep) =>
        _world.SubmitOutline(new OutlinePassDraw(quad, world, material, OutlinePassStep.Shine, 0, sweep));

    /// <summary>
    /// Records one draw; the step follows from the material's kind and the mode. A skinned mesh passes its
    /// renderer's palette as <paramref name="skin"/> (and its blend-shape weights as <paramref name="shapes"/> where
    /// the GPU applies them) and is posed on the GPU.
    /// </summary>
    public void Draw(Mesh mesh, Matrix4x4 world, Material material, CurrentDrawMode mode, float activateTime, float activateState, int normalChannel, Matrix4x4[]? skin = null, float[]? shapes = null)
    {
        var step = mode switch
        {
            CurrentDrawMode.OutlineMask => OutlinePassStep.Mask,
            CurrentDrawMode.Outline => OutlinePassStep.Fill,
            _ => material.Shader.IsMask ? OutlinePassStep.TintMask : OutlinePassStep.Tint,
        };
        var fade = mode == CurrentDrawMode.OutlineMask || step == OutlinePassStep.TintMask
            ? 1f
            : Fade(_time.Time, activateTime, activateState, material.HasProperty(AnimationSpeedId) ? material.GetFloat(AnimationSpeedId) : 1000f);
        _world.SubmitOutline(new OutlinePassDraw(mesh, world, material, step, normalChannel, fade, skin, shapes));
    }
}
