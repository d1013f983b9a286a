namespace Zoo.Engine.Raylib;

/// <summary>How the desktop backend opens its window and devices.</summary>
public sealed class BackendOptions
{
    public string Title { get; set; } = "Zoo";

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool Resizable { get; set; } = true;

    /// <summary>Frames per second the loop is held to; 0 runs unthrottled.</summary>
    public int TargetFps { get; set; } = 60;

    public bool Msaa { get; set; }

    /// <summary>No audio device is opened; the mix is still computed.</summary>
    public bool Mute { get; set; }

    /// <summary>TrueType font for the UI; null tries the usual system fonts, then raylib's built-in font.</summary>
    public string? FontPath { get; set; }
}
