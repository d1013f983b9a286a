using System.Numerics;
using Veltrane.Actors;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>Switches grab handles, and the pickups they belong to, on or off together.</summary>
public static class ZooGrips
{
    public static void SetEnabled(GripBase[] grips, bool enabled)
    {
        foreach (var grip in grips)
        {
            if (grip == null)
            {
                continue;
            }

            grip.Enabled = enabled;
            if (grip.Pickup != null)
            {
                grip.Pickup.Enabled = enabled;
            }
        }
    }
}
