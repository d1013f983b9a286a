using Zoo.Engine;

namespace GeneralTools;

/// <summary>Developer aid wired to an interface slider: sets the global time scale.</summary>
public sealed class TimeSlider : Component
{
    public void SetTime(float time) => Time.TimeScale = time;
}
