using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;

/// <summary>An item slot as items and other parts see it.</summary>
public interface ISocket
{
    /// <summary>Whether attached items may be taken out (and stay grabbable while attached).</summary>
    bool CanUnattach { get; set; }

    Transform Transform { get; }

    /// <summary>Where an item's attach point is brought.</summary>
    Transform AttachPoint { get; }

    /// <summary>The accepted categories (bit n = <see cref="SocketCategory"/> value n).</summary>
    BitFlags Category { get; }

    /// <summary>Whether at least one item is attached.</summary>
    bool IsAttached { get; }

    /// <summary>Detaches every attached item, last first, each marked force-unattached.</summary>
    void ForceUnattach(bool dueToDisabling);

    /// <summary>Attaches the item at once, at its attach pose.</summary>
    void ForceAttach(Socketable socketable);
}
