/*
 * Runs one pass from the service's event to the ad and back. StartTimer launches the Countdown
 * routine, which slides the panel in, writes the remaining time each frame and then requests the
 * interstitial; the completion callback slides the panel out and restarts the service's timer.
 * Slide and countdown are separate routines, so the panel moves while the time is already running.
 * The service has to be injected before OnStart, where the event is subscribed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using OrvantaSpace;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.UI;

namespace Publisher;

/// <summary>
/// The countdown panel before a gameplay interstitial: it slides in when the service raises its event, counts
/// <see cref="timerDuration"/> seconds of game time down, asks for the interstitial "int_gameplay" and slides out
/// when that closes (or is not shown), restarting the service's cooldown.
/// </summary>
public class AdTimer : Component
{
    public RectTransform? rectTransform;
    public UIText? timerText;
    public Vector3 hidePosition;
    public Vector3 appearPosition;
    public float appearDuration = 0.3f;
    public float hideDuration = 0.3f;
    public Func<float, float> appearCurve = t => t;
    public Func<float, float> hideCurve = t => t;
    public float timerDuration = 10f;

    [Inject]
    private InterstitialService _interstitialService = null!;

    private RoutineHandle? _move;
    private RoutineHandle? _countdown;
    private float _timer;

    public float Remaining => _timer;

    public bool IsCounting => _countdown is { IsRunning: true };

    /// <summary>"{d}d:{hh}h", "{h}h:{mm}m" or "{m}m:{ss}s" of whole units: 3700 s is 1h:01m, 90000 s is 1d:01h, 14.6 s is 0m:14s.</summary>
    public static string ToTimer(float time)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(time)));
        if (span.Days > 0)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}d:{1:D2}h", span.Days, span.Hours);
        }

        return span.Hours > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}h:{1:D2}m", span.Hours, span.Minutes)
            : string.Format(CultureInfo.InvariantCulture, "{0}m:{1:D2}s", span.Minutes, span.Seconds);
    }

    public void StartTimer()
    {
        // A further event during the count is ignored, so the time is not reset and no second
        // countdown runs beside the first.
        if (IsCounting)
        {
            return;
        }

        _timer = timerDuration;
        _countdown = StartRoutine(Countdown());
    }

    public void OnInterstisialComplete()
    {
        Hide();
        _interstitialService.StartTimer();
    }

    public void Appear() => MoveTo(appearPosition, appearDuration, appearCurve);

    public void Hide() => MoveTo(hidePosition, hideDuration, hideCurve);

    protected override void OnCreate()
    {
        // The remote value replaces whatever duration was set on the component before.
        timerDuration = OrvantaConfig.remoteConfig.interstisialUITimer;
        if (rectTransform != null)
        {
            rectTransform.AnchoredPosition = new Vector2(hidePosition.X, hidePosition.Y);
        }
    }

    protected override void OnStart() => _interstitialService.ShowInterstisial += StartTimer;

    protected override void OnDestroy()
    {
        _interstitialService.ShowInterstisial -= StartTimer;
        _move?.Stop();
    }

    private IEnumerator Countdown()
    {
        Appear();
        while (_timer > 0f)
        {
            _timer -= Time.DeltaTime;
            if (timerText != null)
            {
                // The last subtraction can take the timer below zero; ToTimer clamps that to
                // 0m:00s.
                timerText.Text = ToTimer(_timer);
            }

            yield return null;
        }

        // Cleared ahead of the request, so IsCounting is already false when the completion
        // callback runs.
        _countdown = null;
        Orvanta.ShowInterstitial(OrvantaConfig.AD_GAMEPLAY_INT, OnInterstisialComplete, false);
    }

    private void MoveTo(Vector3 target, float duration, Func<float, float> curve)
    {
        // Two slides would overwrite each other's position every frame, so the running one is
        // stopped first.
        _move?.Stop();
        if (rectTransform == null)
        {
            return;
        }

        _move = StartRoutine(Move(rectTransform, target, duration, curve));
    }

    private IEnumerator Move(RectTransform rect, Vector3 target, float duration, Func<float, float> curve)
    {
        // Starting from the panel's present position keeps a slide that cuts another short from
        // jumping. With duration 0.3, the curve receives 0.5 at t = 0.15.
        var from = new Vector3(rect.AnchoredPosition, 0f);
        for (var t = 0f; t < duration; t += Time.DeltaTime)
        {
            var p = Vector3.Lerp(from, target, curve(t / duration));
            rect.AnchoredPosition = new Vector2(p.X, p.Y);
            yield return null;
        }

        // The loop ends before the curve is given 1, so the exact target is written here; a
        // duration of 0 comes straight to this line.
        rect.AnchoredPosition = new Vector2(target.X, target.Y);
    }
}
