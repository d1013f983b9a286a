using Zoo.Engine;
using Zoo.Engine.Physics;

/// <summary>One spring-damper drive: gains, a limit on the output's length, a final gain and the world axes it acts on.</summary>
[Serializable]
public sealed class ForceParams
{
    public float Spring = 1000f;
    public float Damper = 50f;
    public float ForceLimit = float.PositiveInfinity;
    public float Accuracy = 1f;
    public EnableAxes EnableAxes = new();
}
