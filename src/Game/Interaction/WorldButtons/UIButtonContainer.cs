using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.VR;

/// <summary>One button of a <see cref="UIButtonGroup"/>: its renderer and how selection shows on it.</summary>
public sealed class UIButtonContainer
{
    public UIButton? Button;
    public Renderer? Renderer;
    public bool ChangeMaterial = true;
    public bool OtherMaterialGroup;

    /// <summary>A panel shown while the button is selected, or none.</summary>
    public Transform? CategoryRoot;
}
