using System.Numerics;

namespace GeneralTools;

/// <summary>
/// One body of an articulated chain. The physics layer has no reduced-coordinate articulations: the driven axis
/// is emulated with a joint (<see cref="JointArticulationBody"/>). The root holds the whole articulation's joint
/// positions and velocities.
/// </summary>
public interface IArticulationBody
{
    /// <summary>Whether the body takes part in the simulation.</summary>
    bool Enabled { get; set; }

    /// <summary>Whether the joint anchors are matched automatically.</summary>
    bool MatchAnchors { get; set; }

    bool IsRoot { get; }

    int DofCount { get; }

    Vector3 Velocity { get; }

    bool IsSleeping { get; }

    float SleepThreshold { get; set; }

    ArticulationDrive XDrive { get; set; }

    ArticulationDrive YDrive { get; set; }

    ArticulationDrive ZDrive { get; set; }

    /// <summary>Fills <paramref name="positions"/> with the articulation's joint positions.</summary>
    void GetJointPositions(List<float> positions);

    void SetJointPositions(List<float> positions);

    void GetJointVelocities(List<float> velocities);

    void SetJointVelocities(List<float> velocities);
}
