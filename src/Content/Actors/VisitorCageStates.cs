using Veltrane.Actors;
using Veltrane.Zoo.Actors;
using Zoo.Engine;

namespace Zoo.Content.Actors;

/// <summary>
/// The visitors' time in the cage: the climb in (one visitor at the bars in three, while fewer than three are inside)
/// leading to the toilet when it is free, else to teasing the animal; the climb out back to the viewing points; the
/// panic run; the fight.
/// </summary>
public static class VisitorCageStates
{
    /// <summary>From a cage-front point to the spot just inside the bars in front of it.</summary>
    public static readonly System.Numerics.Vector3 ExitOffset = new(0f, 0f, 0.95f);

    public static void Add(SceneObject root)
    {
        var enter = root.AddComponent<ActorEnterCageState>();
        enter._chance = 3;
        enter._nextStates = [ActorStates.Poop, ActorStates.Annoy];
        root.AddComponent<ActorExitCageState>()._offset = ExitOffset;
        root.AddComponent<ActorPanicRunState>();

        // Entered only where an authored state id sends a visitor to fight.
        root.AddComponent<ActorFightState>();
    }
}
