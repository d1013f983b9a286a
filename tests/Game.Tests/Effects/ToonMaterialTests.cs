/*
 * Pins down how the toon material wrapper maps its properties to shader values, keywords and
 * render state, together with the enum listing, the material tweens and the lightmap
 * post-processing data. Most tests set a wrapper property and then read the underlying material,
 * or the other way round, so that both directions of the mapping are covered. Only the tween test
 * needs a running host, because tweens advance with its frames. The tests share nothing but the
 * Toon factory, which makes a new material on each call.
 */
using LightmapPostProcessor;
using VLQ.UltimateMWToon;
using Zoo.Engine;
using Zoo.Engine.Rendering;
using Zoo.Engine.Tweening;

namespace Zoo.Game.Tests.Effects;

public sealed class ToonMaterialTests
{
    private static MWToonMaterial Toon() => MWToonMaterial.Create(Color.White, "toon");

    [Fact]
    public void Presence_checks_toggles_and_packed_components_follow_the_shader()
    {
        var other = new MWToonMaterial(new Material(Shader.Unlit));
        // The unlit shader lacks this property: the write is dropped, the map reads back as null,
        // and a missing colour reads as white instead of throwing.
        other.BaseMap = Texture2D.Solid(1, 1, Color.White);
        Assert.Null(other.BaseMap);
        Assert.Equal(Color.White, other.ShadowColor);
        Assert.False(MWToonMaterial.IsMWToonMaterial(other.SourceMaterial));

        var toon = Toon();
        Assert.True(MWToonMaterial.IsMWToonMaterial(toon.SourceMaterial));
        // The toggle is not a plain non-zero check, since a stored 2 reads as off. Setting it
        // through the wrapper must also switch the shader keyword.
        toon.SourceMaterial.SetInt("_UseFresnel", 2);
        Assert.False(toon.EnableFresnel);
        toon.EnableFresnel = true;
        Assert.True(toon.EnableFresnel);
        Assert.True(toon.SourceMaterial.IsKeywordEnabled("MW_USE_FRESNEL"));

        // The four values share one vector: x rotation, y width, z progress from, w progress to.
        // They are set out of that order, so a setter that overwrote its neighbours would fail
        // here.
        toon.GlossRotation = 1;
        toon.GlossProgressFrom = 3;
        toon.GlossProgressTo = 4;
        toon.GlossWidth = 2;
        Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 4), toon.SourceMaterial.GetVector("_GlossPosition"));
    }

    [Fact]
    public void The_stencil_switch_restores_the_values_last_set()
    {
        var toon = Toon();
        toon.StencilReference = 3;
        toon.StencilCompareOp = 6;
        toon.StencilPassOp = 2;
        // Switching off makes the reference read 0, yet the values 3, 6 and 2 must be remembered,
        // because switching on again brings all three back.
        toon.UseStencil = false;
        Assert.Equal(0, toon.StencilReference);
        toon.UseStencil = true;
        Assert.Equal((3f, 6, 2), (toon.StencilReference, toon.StencilCompareOp, toon.StencilPassOp));
    }

    [Theory]
    [InlineData(TransparencyMode.Off, BlendFactor.One, BlendFactor.Zero, BlendFactor.One, BlendFactor.Zero, false)]
    [InlineData(TransparencyMode.Alpha, BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, BlendFactor.One, BlendFactor.OneMinusSrcAlpha, false)]
    [InlineData(TransparencyMode.Premultiply, BlendFactor.One, BlendFactor.OneMinusSrcAlpha, BlendFactor.One, BlendFactor.OneMinusSrcAlpha, true)]
    [InlineData(TransparencyMode.Additive, BlendFactor.One, BlendFactor.One, BlendFactor.One, BlendFactor.OneMinusSrcAlpha, true)]
    [InlineData(TransparencyMode.Multiply, BlendFactor.DstColor, BlendFactor.Zero, BlendFactor.One, BlendFactor.Zero, true)]
    public void Transparency_modes_write_their_blend_factors(TransparencyMode mode, BlendFactor src, BlendFactor dst, BlendFactor aSrc, BlendFactor aDst, bool premultiply)
    {
        var m = Toon();
        m.SetTransparencyMode(mode);
        var s = m.SourceMaterial;
        // Colour and alpha factors are separate pairs. Additive, for example, adds colour with One
        // and One but still blends alpha with One and OneMinusSrcAlpha.
        Assert.Equal([(int)src, (int)dst, (int)aSrc, (int)aDst], new[] { "_SrcBlend", "_DstBlend", "_AlphaSrcBlend", "_AlphaDstBlend" }.Select(s.GetInt));
        // The keyword is on for Premultiply, Additive and Multiply, and off for Off and Alpha.
        Assert.Equal(premultiply, s.IsKeywordEnabled("_ALPHAPREMULTIPLY_ON"));
        Assert.Equal(mode, m.TransparencyMode);
    }

    [Fact]
    public void Transparent_rendering_mode_takes_queue_3000_no_depth_writes_and_alpha_blending()
    {
        var m = Toon();
        m.SetRenderingMode(MWRenderingMode.Transparent);
        Assert.Equal((3000, false, TransparencyMode.Alpha, MWRenderingMode.Transparent), (m.RenderOrder, m.ZWrite, m.TransparencyMode, m.RenderingMode));
        // Going back to opaque must undo all that the transparent mode changed: queue, depth
        // writes and blending.
        m.SetRenderingMode(MWRenderingMode.Opaque);
        Assert.Equal((2000, true, TransparencyMode.Off), (m.RenderOrder, m.ZWrite, m.TransparencyMode));
    }

    [Fact]
    public void The_light_ramp_is_written_as_single_points_but_read_packed()
    {
        var m = Toon();
        var ramp = new MWLightRamp(Color.Black, Color.White, Color.Black, Color.White, 0.2f, 0.4f, 0.6f, 0.8f);
        m.LightRamp = ramp;
        Assert.Equal(0.4f, m.SourceMaterial.GetFloat("_ColorMapPoint02"));
        // The getter does not read the single point just written: 0.4 went in, 0.35 comes out. A
        // ramp that is set and read back is therefore not the same ramp.
        Assert.Equal(0.35f, m.LightRamp.pointValue2);
        Assert.Equal(Color.White, m.LightRamp.rampColor2);
    }

    [Fact]
    public void Blend_factors_list_in_display_order_and_other_types_are_refused()
    {
        using var log = Log.Capture();
        var ordered = Enums.GetOrderedEnumValues(typeof(BlendFactor))!;
        // Display order differs from numeric order: One is listed ahead of Zero.
        Assert.Equal([BlendFactor.One, BlendFactor.Zero, BlendFactor.SrcColor, BlendFactor.OneMinusSrcColor], ordered.Take(4).Select(o => (BlendFactor)o.value));
        Assert.Equal("1 - Source Alpha", ordered[7].displayName);
        // An enum with no display entries gives an empty list, while a type that is no enum gives
        // null and a log message, so callers must tell the two apart.
        Assert.Empty(Enums.GetOrderedEnumValues(typeof(TransparencyMode))!);
        Assert.Null(Enums.GetOrderedEnumValues(typeof(int)));
        Assert.True(log.Contains("Not an enum type: Int32"));
    }

    [Fact]
    public void Tweens_clamp_overshoot_and_the_colour_target_is_read_once()
    {
        using var h = new HeadlessHost();
        h.LoadScene("tween", _ => { });
        var from = Toon();
        var to = Toon();
        from.Color = new Color(0, 0, 0, 1);
        to.Color = new Color(1, 1, 1, 1);
        from.GlossWidth = 0;
        to.GlossWidth = 10;
        // OutBack runs past its end value before settling, which is what makes the clamping
        // visible in the maxima below.
        MWToonMaterialTweens.DOBlendColor(h.Host, from, to, 0.5f).SetEase(Ease.OutBack);
        MWToonMaterialTweens.DOBlendGloss(h.Host, from, to, 0.5f).SetEase(Ease.OutBack);
        // Changed after the tween was made, so a final red of 1 rather than 0.5 shows that the
        // colour target was read beforehand.
        to.Color = new Color(0.5f, 0.5f, 0.5f, 1);
        var maxRed = 0f;
        var maxGloss = 0f;
        for (var i = 0; i < 40; i++)
        {
            h.StepFrame();
            maxRed = Math.Max(maxRed, from.Color.R);
            maxGloss = Math.Max(maxGloss, from.GlossWidth);
            if (i == 5)
            {
                // The gloss tween is still running here and must follow the new target: it ends at
                // 4, not at 10.
                to.GlossWidth = 4;
            }
        }

        Assert.Equal(1f, maxRed);
        Assert.Equal(1f, from.Color.R);
        Assert.True(maxGloss <= 10f);
        Assert.Equal(4f, from.GlossWidth);
    }

    [Fact]
    public void Lightmap_scene_data_gets_an_internal_preset_and_checks_its_pairs()
    {
        var data = new LightmapPostProcessorSceneData();
        Assert.False(data.IsValid());
        data.Validate();
        Assert.Equal("Internal Preset", data.currentPreset!.name);
        Assert.Equal((new System.Numerics.Vector4(1, 1, 1, 0), 0.3f, 0.55f, TonemappingMode.None),
            (data.ShadowsValue, data.ShadowsEndValue, data.HighlightsStartValue, data.TonemappingMode));
        var preset = data.currentPreset;
        // A second call must keep the existing preset, or edits made to it would be lost.
        data.Validate();
        Assert.Same(preset, data.currentPreset);

        preset.gain = new System.Numerics.Vector4(2, 2, 2, 1);
        // With its switch off, a stored value is ignored and the neutral one is returned: gain
        // reads Neutral although 2, 2, 2, 1 is set.
        preset.useGain = false;
        preset.useShadowsEnd = false;
        Assert.Equal(LightmapPostProcessorPreset.Neutral, data.GainValue);
        Assert.Equal(0.3f, data.ShadowsEndValue);

        // The pair holds this same list, so clearing it below changes the data under check. A null
        // entry makes the pair invalid, an empty list does not.
        var materials = new List<Material?> { null };
        data.lightmapGeometryPairs!.Add(new LightmapGeometryPair
        {
            lightmap = Texture2D.Solid(1, 1, Color.White),
            associatedGeometry = [new GeometryData { mesh = new Mesh(), materials = materials }],
        });
        Assert.False(data.IsValid());
        materials.Clear();
        Assert.True(data.IsValid());
    }
}
