using System.Numerics;
using _Sources.Scripts.Interaction;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Veltrane.VR;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo.Actors;

/// <summary>The officer's climb out, back to its patrol.</summary>
public sealed class PoliceExitState : ActorExitCageState
{
}
