namespace Zoo.Engine.Rendering;

/// <summary>What one draw of the outline pass does with the stencil.</summary>
public enum OutlinePassStep
{
    /// <summary>Writes the material's "_StencilReference" where the object is drawn (no colour).</summary>
    Mask,

    /// <summary>The shell pushed out along the mesh's smoothed normals, drawn where the stencil differs from the reference.</summary>
    Fill,

    /// <summary>Marks where the object is visible, so a behind-objects tint covers only the hidden part.</summary>
    TintMask,

    /// <summary>The object again in "_TintColor", blended, once per pixel.</summary>
    Tint,

    /// <summary>
    /// A camera-facing quad drawn additively where the stencil equals the reference (over its object): a bright
    /// band of "_ShineColor" sweeping across it, at the draw's fade (0 one corner, 1 the other; outside: nothing).
    /// </summary>
    Shine,
}
