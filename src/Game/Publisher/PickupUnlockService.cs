using System.Globalization;
using GeneralTools;
using Zoo.Engine;

namespace Publisher;

/// <summary>
/// Remembers which reward kinds the player has unlocked (the kind's decimal value as key, 1 when unlocked) and
/// announces new ones. Shelf slots run their refill countdowns on this component.
/// </summary>
public class PickupUnlockService : Component
{
    public event Action<PickupTypes>? OnPickupAvailable;

    public bool IsUnlocked(PickupTypes? type) =>
        type is not null && type.Value != 0 && Host.Settings.GetInt(Key(type), 0) == 1;

    /// <summary>Stores <paramref name="type"/> as unlocked and raises <see cref="OnPickupAvailable"/>; kind 0 (no item) is ignored.</summary>
    public void Unlock(PickupTypes? type)
    {
        if (type is null || type.Value == 0)
        {
            Log.Warning("[PickupUnlockService] No pickup kind to unlock; ignored.");
            return;
        }

        Host.Settings.SetInt(Key(type), 1);
        OnPickupAvailable?.Invoke(type);
    }

    private static string Key(PickupTypes type) => type.Value.ToString(CultureInfo.InvariantCulture);
}
