using Quests;
using Zoo.Engine;

namespace Zoo.Game.Tests.Quests;

/// <summary>
/// An item slot of the quest's socket view with attaches and releases made by hand, forced or not, for exact event
/// sequences in listener tests (the real socket only releases an item unforced when a hand takes it out).
/// </summary>
public sealed class FakeQuestSocket : Component, IQuestSocket
{
    private readonly List<FakeSocketable> _items = new();

    IReadOnlyList<IQuestSocketable> IQuestSocket.Socketables => _items;

    public event Action<IQuestSocketable, bool>? Attached;

    public event Action<IQuestSocketable>? Unattached;

    public void Attach(FakeSocketable item, bool force = false)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.AttachedTo == this)
        {
            return;
        }

        item.AttachedTo?.Unattach(item, force);
        _items.Add(item);
        item.AttachedTo = this;
        Attached?.Invoke(item, force);
    }

    public void Unattach(FakeSocketable item, bool force = false)
    {
        if (!_items.Remove(item))
        {
            return;
        }

        item.AttachedTo = null;
        item.IsForceUnattached = force;
        Unattached?.Invoke(item);
    }
}
