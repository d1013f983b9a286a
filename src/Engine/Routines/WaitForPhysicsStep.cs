namespace Zoo.Engine;

/// <summary>Waits for the end of the next physics step (after simulation and contact callbacks).</summary>
public sealed class WaitForPhysicsStep
{
    internal WaitForPhysicsStep()
    {
    }
}
