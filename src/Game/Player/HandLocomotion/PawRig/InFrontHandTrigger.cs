using Zoo.Engine;

/// <summary>Marks a volume in front of the body.</summary>
public sealed class InFrontHandTrigger : Component
{
}
