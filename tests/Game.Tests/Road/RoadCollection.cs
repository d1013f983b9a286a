namespace Zoo.Game.Tests.Road;

/// <summary>
/// The road runs alone, after the parallel classes: under the whole suite's load its run parted from the same seed's
/// run in a process of its own (a step the seed passes failed).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RoadCollection
{
    public const string Name = "Road";
}
