using Effects;
using Zoo.Engine;

namespace Zoo.Content.Effects;

/// <summary>Opens the stream for <see cref="OpenSeconds"/>, closes it for <see cref="ClosedSeconds"/>, over and over, casting where it lands.</summary>
public sealed class ValveDriver : Component
{
    public WaterFlow? flow;

    public float OpenSeconds { get; set; } = 5f;

    public float ClosedSeconds { get; set; } = 1.5f;

    protected override void OnFixedUpdate()
    {
        if (flow == null)
        {
            return;
        }

        var open = Time.Time % (OpenSeconds + ClosedSeconds) < OpenSeconds;
        flow.UpdateValve(open ? 1f : 0f, false);
        if (flow.valve > 0.01f)
        {
            flow.Raycast(out _, Zoo.Engine.Physics.PhysicsWorld.AllLayers, out _);
        }
        else
        {
            flow.ChangeFxState(false);
        }
    }
}
