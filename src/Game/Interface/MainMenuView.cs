using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Tweening;
using Zoo.Engine.UI;

namespace Interface;

/// <summary>
/// The main menu's visuals over the engine UI: the play button's object, the loading bar's object with its
/// filled image, and a panel that the menu's "Loading" trigger gives a short punch. Unset parts are skipped.
/// </summary>
public sealed class MainMenuView : Component, IMainMenuView
{
    /// <summary>The play button's object.</summary>
    public SceneObject? loadButton;

    /// <summary>The object holding the loading bar.</summary>
    public SceneObject? loadingProgress;

    /// <summary>The bar's fill: a filled image whose fill amount follows the load.</summary>
    public UIImage? loadingProgressFill;

    /// <summary>Punched when loading starts (the menu's title); nothing moves when unset.</summary>
    public Transform? animatedPanel;

    /// <summary>The last trigger fired, for the menu's state at a glance.</summary>
    public string? LastTrigger { get; private set; }

    public void SetLoadButtonVisible(bool visible) => loadButton?.SetActive(visible);

    public void SetLoadingProgressVisible(bool visible) => loadingProgress?.SetActive(visible);

    public void SetLoadingProgressFill(float fill)
    {
        if (loadingProgressFill != null)
        {
            loadingProgressFill.FillAmount = fill;
        }
    }

    public void SetAnimatorTrigger(string trigger)
    {
        LastTrigger = trigger;
        if (trigger == MainMenu.LoadingTrigger && animatedPanel != null && !animatedPanel.SceneObject.IsDestroyed)
        {
            animatedPanel.TweenPunchScale(new Vector3(0.08f, 0.08f, 0f), 0.35f, vibrato: 6);
        }
    }
}
