using System.Numerics;
using Veltrane.Actors;
using Zoo.Engine;

namespace Veltrane.Zoo.Actors;

/// <summary>Stands still until other code changes the state.</summary>
public sealed class ActorIdleState : ZooStateBase
{
    public Transform? _targetPoint;
    public Transform? _followPoint;

    public override ActorStates StateID => ActorStates.Idle;
}
