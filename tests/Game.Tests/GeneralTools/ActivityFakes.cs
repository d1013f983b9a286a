using System.Numerics;
using GeneralTools;
using Zoo.Engine;

namespace Zoo.Game.Tests.GeneralTools;

internal sealed class FakeBody : Component, ISleepableBody
{
    public bool IsKinematic { get; set; }

    public Vector3 Velocity { get; set; }

    public Vector3 AngularVelocity { get; set; }

    public bool IsSleeping { get; set; }

    public float SleepThreshold { get; set; } = 0.005f;

    public int SleepCalls { get; private set; }

    public void Sleep()
    {
        SleepCalls++;
        IsSleeping = true;
    }

    public void WakeUp() => IsSleeping = false;
}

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

    public void GetJointPositions(List<float> positions) => positions.AddRange(Positions);

    public void SetJointPositions(List<float> positions) => Positions = positions.ToList();

    public void GetJointVelocities(List<float> velocities) => velocities.AddRange(Velocities);

    public void SetJointVelocities(List<float> velocities) => Velocities = velocities.ToList();
}

internal sealed class RecordingHandler : Component, IActivationHandler
{
    public List<string> Calls { get; } = new();

    public void OnActivateObject() => Calls.Add("wake");

    public void OnDeactivateObject() => Calls.Add("sleep");
}

internal sealed class FakeBlocker : Component, IDeactivationBlocker
{
    public bool Allow { get; set; }

    public bool IsCanBeDeactivated() => Allow;
}

internal sealed class FakeRenderer : IRendererSwitch
{
    public bool Enabled { get; set; } = true;

    public bool ForceRenderingOff { get; set; }
}

internal sealed class FakeLodGroup : Component, ILodGroupSwitch
{
    public List<List<FakeRenderer>> Levels { get; } = new();

    public int LodCount => Levels.Count;

    public IReadOnlyList<IRendererSwitch> GetRenderers(int level) => Levels[level];
}
