using System.Collections;
using OrvantaSpace;
using Zoo.Engine;

namespace Publisher;

/// <summary>
/// The gameplay-interstitial cycle: a cooldown of game time, then <see cref="ShowInterstisial"/> when an interstitial
/// is available, else the cooldown again. This game does not start the cycle (its start step ends at once), and the
/// SDK has no interstitials, so it stands ready only.
/// </summary>
public class InterstitialService : Component
{
    public float interstitialDelaySeconds = 60f;

    private RoutineHandle? _cycle;

    public event Action? ShowInterstisial;

    public bool IsRunning => _cycle is { IsRunning: true };

    /// <summary>Stops a running cycle and starts a new one.</summary>
    public void StartTimer()
    {
        StopTimer();
        _cycle = StartRoutine(Cycle());
    }

    public void StopTimer()
    {
        _cycle?.Stop();
        _cycle = null;
    }

    protected override void OnDestroy() => StopTimer();

    private IEnumerator Cycle()
    {
        yield return Wait.Seconds(interstitialDelaySeconds);
        if (Orvanta.InterstitialAvailable("Interstisial"))
        {
            ShowInterstisial?.Invoke();
            yield break;
        }

        _cycle = null;
        StartTimer();
    }
}
