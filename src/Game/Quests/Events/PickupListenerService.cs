using Zoo.Engine;

namespace Quests;

/// <summary>
/// The scene hub announcing that a pickup has become available (every pickup 0.1 s after it is enabled, and a
/// character's throw when it releases its item); item and socket tasks re-aim the guide on it.
/// </summary>
public sealed class PickupListenerService : Component
{
    public event Action? OnPickupEnabled;

    public void PickupEnabled() => OnPickupEnabled?.Invoke();
}
