namespace Zoo.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Clear to the sky colour (this backend draws no sky box: the background colour).</summary>
    Skybox,
    SolidColor,
    Depth,
    Nothing,
}
