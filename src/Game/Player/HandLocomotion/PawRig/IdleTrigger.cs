using Zoo.Engine;

/// <summary>Marks a volume where a resting hand sits.</summary>
public sealed class IdleTrigger : Component
{
}
