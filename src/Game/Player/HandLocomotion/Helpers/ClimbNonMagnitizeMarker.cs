using Zoo.Engine;

/// <summary>Surface marker kept for climbing surfaces that should not pull the hands; nothing asks for it yet.</summary>
public sealed class ClimbNonMagnitizeMarker : Component
{
}
