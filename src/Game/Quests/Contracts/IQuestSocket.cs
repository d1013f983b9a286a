using Zoo.Engine;

namespace Quests;

/// <summary>An item slot as quests see it.</summary>
public interface IQuestSocket
{
    Transform Transform { get; }

    /// <summary>The items attached now, in attach order.</summary>
    IReadOnlyList<IQuestSocketable> Socketables { get; }

    /// <summary>An item was attached; the flag is true for an immediate snap forced by code.</summary>
    event Action<IQuestSocketable, bool>? Attached;

    event Action<IQuestSocketable>? Unattached;
}
