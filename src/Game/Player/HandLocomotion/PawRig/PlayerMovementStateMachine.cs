using Zoo.Engine;

/// <summary>Marks the paw rig's movement logic object for the body, its height and the paw anti-stuck to keep.</summary>
public sealed class PlayerMovementStateMachine : Component
{
}
