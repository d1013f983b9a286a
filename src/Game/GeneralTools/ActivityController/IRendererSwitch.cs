namespace GeneralTools;

/// <summary>A renderer as the activity companions switch it.</summary>
public interface IRendererSwitch
{
    bool Enabled { get; set; }

    /// <summary>While set the renderer stays enabled but draws nothing.</summary>
    bool ForceRenderingOff { get; set; }
}
