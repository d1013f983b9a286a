/*
 * Adapts a pickup to the grab interface by passing each subscription straight to the pickup's own
 * lists; it stores no handlers, so dropping this wrapper unsubscribes nobody.
 */
using Veltrane.VR;

namespace Veltrane.Zoo;

/// <summary>A pickup's grab and drop lists as the quest listeners hear them.</summary>
public sealed class PickupGrabEvents(Pickup pickup) : Quests.IQuestGrabbable
{
    public Pickup Pickup { get; } = pickup ?? throw new ArgumentNullException(nameof(pickup));

    public event Action? OnGrabEvent
    {
        add
        {
            // Adding null to an ordinary C# event does nothing; this check keeps that rule for the
            // list.
            if (value != null)
            {
                Pickup.OnGrabEvent.Add(value);
            }
        }

        remove
        {
            if (value != null)
            {
                Pickup.OnGrabEvent.Remove(value);
            }
        }
    }

    public event Action? OnDropEvent
    {
        add
        {
            if (value != null)
            {
                Pickup.OnDropEvent.Add(value);
            }
        }

        remove
        {
            if (value != null)
            {
                // Pass the same delegate that was added.
                Pickup.OnDropEvent.Remove(value);
            }
        }
    }
}
