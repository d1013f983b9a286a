using Zoo.Engine;

namespace Quests.StandIns;

/// <summary>The item side of a <see cref="SimpleQuestSocket"/>.</summary>
public sealed class SimpleSocketable : Component, IQuestSocketable
{
    public SocketCategory Category { get; set; }

    public bool IsForceUnattached { get; internal set; }

    public SimpleQuestSocket? AttachedTo { get; internal set; }
}
