using Zoo.Engine;

/// <summary>Switches how the visual hands draw; both ways draw the same in this renderer.</summary>
public sealed class HandVisualController : Component
{
    public void RenderHandsOverEverything()
    {
    }

    public void RenderHandsAsDefault()
    {
    }
}
