using System.Numerics;
using Zoo.Engine;

namespace Input.Scripts.API;

/// <summary>Component base of the player's input facades; the scene container binds it as <see cref="IPlayerInputFacade"/>.</summary>
public abstract class BasePlayerInputFacade : Component, IPlayerInputFacade
{
    public abstract event Action? GrabPressed;

    public abstract event Action? JumpPressed;

    public abstract event Action? HitPressed;

    public abstract event Action? SprintPressed;

    public abstract event Action? ThrowPressed;

    public abstract Vector2 MovementInput { get; protected set; }

    public abstract Vector2 CameraInput { get; protected set; }

    public abstract bool IsSprintPressed { get; }

    public abstract void Enable();

    public abstract void Disable();
}
