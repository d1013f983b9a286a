using Zoo.Engine;
using Zoo.Engine.Physics;

namespace GeneralTools;

/// <summary>Sets the sleep threshold of the bodies on its object when created.</summary>
public sealed class OverrideSleepThreshold : Component
{
    public float newThreshold = 0.005f;

    protected override void OnCreate()
    {
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.SleepThreshold = newThreshold;
        }

        if (GetComponent<IArticulationBody>() is { } articulation)
        {
            articulation.SleepThreshold = newThreshold;
        }
    }
}
