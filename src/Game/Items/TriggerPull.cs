using Zoo.Engine;
using Zoo.Engine.Tweening;

/// <summary>
/// The pull of a spring-loaded trigger: from its value at the press up to 1 over 0.25 s, and from 0.25 s on back from
/// the value it had at the press to the rest value -0.25 over 0.15 s. From rest it climbs to 1 and drops back.
/// </summary>
public static class TriggerPull
{
    public const float Rest = -0.25f;
    public const float PullDuration = 0.25f;
    public const float ReleaseDuration = 0.15f;

    public static Sequence Start(GameHost host, Func<float> get, Action<float> set)
    {
        var atPress = get();
        var sequence = Tweens.Sequence(host);
        sequence.Append(Tweens.To(host, get, set, 1f, PullDuration));
        sequence.Insert(PullDuration, Tweens.To(host, () => atPress, set, Rest, ReleaseDuration));
        return sequence;
    }
}
