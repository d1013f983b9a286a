using Zoo.Engine;

namespace Quests;

/// <summary>What quest listeners read of a character's body: its head bone and its sockets in body order.</summary>
public interface IQuestActorBody
{
    Transform? HeadTransform { get; }

    /// <summary>Left hand, right hand, left belt, right belt, left and right handcuffs, hat, glasses, mask, nose, belt, chest, mouth.</summary>
    IReadOnlyList<IQuestSocket> Sockets { get; }
}
