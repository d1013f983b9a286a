using System.Collections;
using OrvantaSpace;
using Zoo.Engine;

namespace Publisher;

/// <summary>
/// The rate-us prompt's panel: Rate opens the store's rating dialog, Not now declines; either answer is stored
/// ("Rate_Us" = 1) and closes the panel after its closing moment; a second tap while it closes does nothing.
/// </summary>
public class RateUsScreen : Component
{
    public const string RATE_US = "Rate_Us";

    /// <summary>The closing animation's length, after which the panel is switched off.</summary>
    public float closeSeconds = 0.25f;

    /// <summary>The panel switched on and off (this object when not set).</summary>
    public SceneObject? panel;

    /// <summary>An answer was given; the panel is closing.</summary>
    public bool close;

    public bool IsOpen => Panel.ActiveSelf;

    private SceneObject Panel => panel ?? SceneObject;

    private bool _opened;

    public void Open()
    {
        close = false;
        _opened = true;
        Panel.SetActive(true);
    }

    public void RateApp()
    {
        if (close)
        {
            return;
        }

        Answer();
        Orvanta.ShowRatePopup();
    }

    public void DontRate()
    {
        if (!close)
        {
            Answer();
        }
    }

    public void Close() => Panel.SetActive(false);

    /// <summary>On creation the panel is hidden, unless it was opened before (a panel that is its own object is created when first shown).</summary>
    protected override void OnCreate()
    {
        if (!_opened)
        {
            Panel.SetActive(false);
        }
    }

    private void Answer()
    {
        Host.Settings.SetInt(RATE_US, 1);
        close = true;
        StartRoutine(Closing());
    }

    private IEnumerator Closing()
    {
        yield return Wait.RealSeconds(closeSeconds);
        Close();
    }
}
