/*
 * Shows one promoted app at a time and moves on by a timed routine. OnStart shows the first record
 * and starts the routine, which calls SwitchCrossPromo after each wait; Play opens whichever
 * record was shown last. With no records at start, the routine is not started.
 */
using System.Collections;
using OrvantaSpace;
using Zoo.Engine;
using Zoo.Engine.UI;

namespace Publisher;

/// <summary>A small widget that cycles through promoted apps every <see cref="crossPromoSwtichTime"/> seconds of game time; a tap opens the shown one's link.</summary>
public class CrossPromo : Component
{
    public UIImage? crossPromoImage;
    public UIImage? crossPromoFrameImage;
    public int crossPromoSwtichTime = 60;
    public CrossPromoRecord[] records = Array.Empty<CrossPromoRecord>();

    private CrossPromoRecord _currentCrossPromo;
    private int _crossPromoIndex;
    private RoutineHandle? _switch;

    public CrossPromoRecord Current => _currentCrossPromo;

    public void Play()
    {
        // Only an absolute https link is opened; a missing or malformed one makes the tap do
        // nothing.
        if (Uri.TryCreate(_currentCrossPromo.url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps)
        {
            OrvantaManager.Environment?.Bridge.OpenUrl(uri.AbsoluteUri);
        }
    }

    public void SwitchCrossPromo()
    {
        if (records.Length == 0)
        {
            return;
        }

        // The remainder wraps the index: with three records, 2 is followed by (2 + 1) % 3 = 0.
        _crossPromoIndex = (_crossPromoIndex + 1) % records.Length;
        ShowRecord();
    }

    protected override void OnStart()
    {
        if (records.Length == 0)
        {
            Log.Warning("[CrossPromo] The widget has no records; it shows nothing.");
            return;
        }

        ShowRecord();
        _switch = StartRoutine(Switching());
    }

    protected override void OnDestroy() => _switch?.Stop();

    /// <summary>
    /// Needs at least one record, which both callers check first.
    /// </summary>
    private void ShowRecord()
    {
        _currentCrossPromo = records[_crossPromoIndex];
        if (crossPromoImage != null)
        {
            crossPromoImage.Sprite = _currentCrossPromo.crossPromoSprite;
        }
    }

    private IEnumerator Switching()
    {
        while (true)
        {
            yield return Wait.Seconds(crossPromoSwtichTime);
            SwitchCrossPromo();
        }
    }
}
