/*
 * Holds test doubles and small builders for the activity tests. The doubles are real components,
 * so they can be attached to scene objects, but they simulate nothing: a test writes their state
 * directly and reads back what was stored or recorded. The builders add engine bodies and
 * renderers with the setting a test cares about already applied.
 */
using System.Numerics;
using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Game.Tests.GeneralTools;

internal sealed class FakeJoint : Component, IArticulationBody
{
    public bool MatchAnchors { get; set; } = true;

    public bool Root { get; set; }

    public bool IsRoot => Root;

    public int DofCount => 2;

    public Vector3 Velocity { get; set; }

    public bool IsSleeping { get; set; }

    public float SleepThreshold { get; set; }

    public ArticulationDrive XDrive { get; set; }

    public ArticulationDrive YDrive { get; set; }

    public ArticulationDrive ZDrive { get; set; }

    public List<float> Positions { get; set; } = new();

    public List<float> Velocities { get; set; } = new();

    /// <summary>
    /// Appends without clearing, so a caller that reuses a list finds the new values behind the old
    /// ones.
    /// </summary>
    public void GetJointPositions(List<float> positions) => positions.AddRange(Positions);

    /// <summary>
    /// Stores a copy, so later changes to the caller's list don't reach the joint state.
    /// </summary>
    public void SetJointPositions(List<float> positions) => Positions = positions.ToList();

    public void GetJointVelocities(List<float> velocities) => velocities.AddRange(Velocities);

    public void SetJointVelocities(List<float> velocities) => Velocities = velocities.ToList();
}

internal sealed class RecordingHandler : Component, IActivationHandler
{
    /// <summary>
    /// Keeps order and repeats, so a test can tell one wake from two.
    /// </summary>
    public List<string> Calls { get; } = new();

    public void OnActivateObject() => Calls.Add("wake");

    public void OnDeactivateObject() => Calls.Add("sleep");
}

internal sealed class FakeBlocker : Component, IDeactivationBlocker
{
    /// <summary>
    /// False until a test sets it, so a new blocker refuses deactivation.
    /// </summary>
    public bool Allow { get; set; }

    public bool IsCanBeDeactivated() => Allow;
}

/// <summary>Bodies and renderers of the real engine, set up for the activity tests.</summary>
internal static class ActivityParts
{
    /// <summary>A rigid body that floats where it is (no gravity) unless it is given a velocity.</summary>
    public static Rigidbody FloatingBody(SceneObject obj)
    {
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = false;
        return body;
    }

    public static MeshRenderer Renderer(HeadlessHost host, string name, bool enabled = true)
    {
        var renderer = host.CreateObject(name).AddComponent<MeshRenderer>();
        renderer.Enabled = enabled;
        return renderer;
    }
}
