using System.Numerics;
using Veltrane.VR.Locomotion;
using Zoo.Engine;

namespace RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion.API;

/// <summary>Base of every flat-screen movement state of <see cref="NonVrLocomotion"/>.</summary>
public abstract class NonVrLocomotionState : Component
{
    private string? _stateName;

    /// <summary>
    /// The state's class name, kept once: the runtime only holds a type's name weakly, so asking the type again after
    /// a collection builds the string anew.
    /// </summary>
    public string StateName => _stateName ??= GetType().Name;

    /// <summary>The owning body controller.</summary>
    public NonVrLocomotion Locomotion { get; private set; } = null!;

    public virtual void Initialize(NonVrLocomotion locomotion) => Locomotion = locomotion;

    public virtual void Enter()
    {
    }

    /// <summary>Runs once per physics step while the state is current.</summary>
    public abstract void UpdateState(Vector2 input, bool isRunning);

    public virtual void Exit()
    {
    }

    public virtual void Jump(Vector2 input, bool isRunning)
    {
    }
}
