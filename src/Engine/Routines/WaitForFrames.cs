namespace Zoo.Engine;

/// <summary>Waits for a number of frames (1 behaves like yielding null).</summary>
public sealed class WaitForFrames(int frames)
{
    public int Frames { get; } = frames;
}
