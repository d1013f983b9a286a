using Zoo.Engine;

/// <summary>Marks the root of an object that counts as a dart target (a dart board).</summary>
public sealed class DartsTarget : Component
{
}
