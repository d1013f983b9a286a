using Zoo.Engine;

/// <summary>Marks a volume low beside the body.</summary>
public sealed class HandIsDownTrigger : Component
{
}
