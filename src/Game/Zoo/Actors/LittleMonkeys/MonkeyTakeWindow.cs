using System.Numerics;
using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>The take window (<see cref="ActorTempValues.TakePickup"/>), written without boxing: the idle clips open and close it every cycle.</summary>
internal static class MonkeyTakeWindow
{
    private static readonly object Open = true;
    private static readonly object Closed = false;

    public static void Set(ActorBase actor, bool open) => actor.SetTemp(ActorTempValues.TakePickup, open ? Open : Closed);

    public static bool Get(ActorBase actor) => actor.GetTemp<bool>(ActorTempValues.TakePickup);
}
