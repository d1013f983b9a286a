namespace Zoo.Game.Tests.Publisher;

/// <summary>A wall clock that moves only when told; its timestamps follow the real clock so bounded waits still end.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}
