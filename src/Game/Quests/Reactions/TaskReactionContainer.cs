namespace Veltrane.Zoo;

/// <summary>A reaction authored once and shared by many tasks.</summary>
public sealed class TaskReactionContainer
{
    public TaskReaction? TaskReaction { get; set; }
}
