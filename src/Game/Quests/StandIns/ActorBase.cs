using GeneralTools;
using Zoo.Engine;

namespace Quests.StandIns;

/// <summary>The root of a character, as the quest layer sees it: a component with its kind.</summary>
public class ActorBase : Component
{
    public ActorTypes? ActorType { get; set; }
}
