/// <summary>One writer's requested jaw opening (0 shut to 1 open) and whether it wrote since the last jaw update.</summary>
public sealed class MouthLayer
{
    public float Value;
    public bool Priority;

    public MouthLayer(float value, bool priority)
    {
        Value = value;
        Priority = priority;
    }
}
