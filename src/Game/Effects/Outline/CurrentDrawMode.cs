namespace Veltrane.Lumrik;

/// <summary>Which of its draws an outline renderer is asked for.</summary>
public enum CurrentDrawMode
{
    OutlineMask = 0,
    Outline = 1,
    Tint = 2,
}
