using Zoo.Engine;

namespace Quests.StandIns;

/// <summary>An item slot that holds the items put into it by <see cref="Attach"/> and raises its attach events.</summary>
public sealed class SimpleQuestSocket : Component, IQuestSocket
{
    private readonly List<SimpleSocketable> _items = new();

    public IReadOnlyList<SimpleSocketable> Items => _items;

    IReadOnlyList<IQuestSocketable> IQuestSocket.Socketables => _items;

    public event Action<IQuestSocketable, bool>? Attached;

    public event Action<IQuestSocketable>? Unattached;

    /// <summary>Puts the item in; <paramref name="force"/> marks an immediate snap by code.</summary>
    public void Attach(SimpleSocketable item, bool force = false)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.AttachedTo == this)
        {
            return;
        }

        item.AttachedTo?.Unattach(item, force);
        _items.Add(item);
        item.AttachedTo = this;
        item.Transform.SetParent(Transform, worldPositionStays: false);
        Attached?.Invoke(item, force);
    }

    public void Unattach(SimpleSocketable item, bool force = false)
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
