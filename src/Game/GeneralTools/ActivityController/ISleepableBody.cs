using System.Numerics;

namespace GeneralTools;

/// <summary>
/// The rigid-body operations the activity controllers use. Components implementing it on a prop's object and its
/// active descendants are the prop's rigid bodies.
/// </summary>
public interface ISleepableBody
{
    bool IsKinematic { get; set; }

    Vector3 Velocity { get; set; }

    Vector3 AngularVelocity { get; set; }

    bool IsSleeping { get; }

    float SleepThreshold { get; set; }

    void Sleep();

    void WakeUp();
}
