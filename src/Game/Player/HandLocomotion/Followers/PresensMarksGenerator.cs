using Zoo.Engine;

/// <summary>Holds a paw's detector and the template of fabric presence marks; it leaves no marks yet.</summary>
public sealed class PresensMarksGenerator : Component
{
    public SurfaceDetector? _surfaceDetector;

    public Template? _fabricMarkTemplate;
}
