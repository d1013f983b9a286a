using System.Numerics;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;

namespace Veltrane.Zoo.Actors;

/// <summary>How a teasing visitor places itself in front of its target.</summary>
[Serializable]
public sealed class ActorAnnoyParams
{
    /// <summary>Least facing score toward the target (-1 to 1).</summary>
    public float DotToPlayer = 0.7f;

    /// <summary>The distance kept in front of the target, metres.</summary>
    public float MinDistance = 1f;

    /// <summary>The farthest horizontal distance at which teasing starts and a poke hits.</summary>
    public float MaxDistance = 1.2f;

    /// <summary>The kinds of targets (<see cref="EyeTargetType"/> indices).</summary>
    public BitFlags EyeTargetTypes;
}
