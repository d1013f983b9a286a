namespace Veltrane.VR;

/// <summary>An item slot. <see cref="ForceUnattach"/> lets go of the attached item.</summary>
public interface ISocket
{
    /// <summary>Whether an item is attached now.</summary>
    bool IsAttached { get; }

    /// <summary>Releases the attached item, if any; <paramref name="respawn"/> sends it back to its spawn point.</summary>
    void ForceUnattach(bool respawn);
}
