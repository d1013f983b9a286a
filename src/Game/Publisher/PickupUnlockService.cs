using System.Globalization;
using GeneralTools;
using Zoo.Engine;

namespace Publisher;

/// <summary>
/// Remembers which reward item kinds the player has unlocked (one flag per kind in the settings store: the kind's
/// decimal value as key, int 1 when unlocked) and announces a kind that has just become available. Shelf slots run
/// their refill countdowns on this component, so it stays enabled on an active object for the scene's life.
/// </summary>
public class PickupUnlockService : Component
{
    /// <summary>The stored value of an unlocked kind.</summary>
    public const int UnlockedValue = 1;

    /// <summary>Raised with a kind that has just become available (a per-run notification).</summary>
    public event Action<PickupTypes>? OnPickupAvailable;

    /// <summary>The settings key of a kind: its integer value in decimal (kind 12 is stored under "12").</summary>
    public static string GetKey(PickupTypes type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.Value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the kind's unlock flag is stored; kind 0 (no item) never is.</summary>
    public bool IsUnlocked(PickupTypes? type) =>
        type is not null && type.Value != 0 && Host.Settings.GetInt(GetKey(type), 0) == UnlockedValue;

    /// <summary>
    /// Stores the kind's unlock flag (int 1 under its decimal key; storing it again leaves 1). Nothing is saved here:
    /// the value reaches the disk with the next save of the settings.
    /// </summary>
    public void OnAdWatched(PickupTypes? pickupType)
    {
        if (!IsRealKind(pickupType, nameof(OnAdWatched)))
        {
            return;
        }

        Host.Settings.SetInt(GetKey(pickupType!), UnlockedValue);
    }

    /// <summary>Raises <see cref="OnPickupAvailable"/> with the kind.</summary>
    public void PickupAvailable(PickupTypes? pickupType)
    {
        if (!IsRealKind(pickupType, nameof(PickupAvailable)))
        {
            return;
        }

        OnPickupAvailable?.Invoke(pickupType!);
    }

    /// <summary>Stores the kind as unlocked and announces it (<see cref="OnAdWatched"/>, then <see cref="PickupAvailable"/>).</summary>
    public void Unlock(PickupTypes? type)
    {
        if (!IsRealKind(type, nameof(Unlock)))
        {
            return;
        }

        OnAdWatched(type);
        PickupAvailable(type);
    }

    private static bool IsRealKind(PickupTypes? type, string operation)
    {
        if (type is null || type.Value == 0)
        {
            Log.Warning($"[PickupUnlockService] {operation}: no pickup kind given; ignored.");
            return false;
        }

        return true;
    }
}
