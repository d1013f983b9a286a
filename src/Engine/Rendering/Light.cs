namespace Zoo.Engine.Rendering;

/// <summary>
/// A light. The toon shader lights every object by the brightest enabled directional light (shining along
/// its transform's forward axis) plus the render world's ambient colour; point and spot lights add a soft
/// term within their range.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of point and spot lights in metres.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of spot lights in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    public bool Shadows { get; set; }

    protected internal override void OnEnable() => RenderWorld.Of(Host).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Host).Remove(this);
}
