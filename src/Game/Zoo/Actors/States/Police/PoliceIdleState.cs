using System.Numerics;
using _Sources.Scripts.Interaction;
using Veltrane.Actors;
using Veltrane.VR;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo.Actors;

/// <summary>Stands, doing nothing, until other code changes the state.</summary>
public sealed class PoliceIdleState : ZooStateBase
{
    public override ActorStates StateID => ActorStates.Idle;
}
