using System.Numerics;
using GeneralTools;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo.Actors;

/// <summary>One teasing animation: on the upper body while the legs follow, or a whole-body one by root motion.</summary>
[Serializable]
public sealed class ActorAnnoyAnimation
{
    public int AnimationState;
    public bool IsDynamic;

    /// <summary>A whole-body animation that loops; it is held for up to 100 s while the target stays in front.</summary>
    public bool IsLooping;

    /// <summary>Weight in the random choice; negative counts as 0.</summary>
    public float Chance = 1f;

    public bool OverrideParams;
    public ActorAnnoyParams Params = new();
}
