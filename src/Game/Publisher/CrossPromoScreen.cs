/*
 * Presents a cross-promotion offer whenever the service raises its event. Show stores the link and
 * picture, then Open activates the panel and starts the delay that reveals the close button.
 * GoToURL and Close both end by hiding the panel. The subscription made in OnCreate is removed in
 * OnDestroy.
 */
using System.Collections;
using OrvantaSpace;
using Zoo.Engine;
using Zoo.Engine.UI;

namespace Publisher;

/// <summary>
/// The cross-promotion offer's panel: the promoted app's picture (its link opens on a tap, https only) and a close
/// button that appears after <see cref="closeButtonAppearDelay"/> seconds of game time.
/// </summary>
public class CrossPromoScreen : Component
{
    public UIImage? crossPromoImage;
    public SceneObject? closeButton;
    public float closeButtonAppearDelay = 3f;
    public CrossPromoService? crossPromoService;

    /// <summary>The panel switched on and off (this object when not set).</summary>
    public SceneObject? panel;

    private string _url = string.Empty;
    private RoutineHandle? _closeButtonRoutine;

    public string Url => _url;

    private SceneObject Panel => panel ?? SceneObject;

    public void Show(CrossPromoEntity crossPromoEntity)
    {
        _url = crossPromoEntity.Url ?? string.Empty;
        if (crossPromoImage != null)
        {
            crossPromoImage.Sprite = crossPromoEntity.CrossPromoSprite;
        }

        Open();
    }

    public void Open()
    {
        Panel.SetActive(true);
        // Without this stop, reopening 2 s into a 3 s delay would let the old routine reveal the
        // button after only 1 s.
        _closeButtonRoutine?.Stop();
        closeButton?.SetActive(false);
        _closeButtonRoutine = StartRoutine(ShowCloseButton());
    }

    public void Close()
    {
        _closeButtonRoutine?.Stop();
        DisableObject();
    }

    public void GoToURL()
    {
        if (Uri.TryCreate(_url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps)
        {
            OrvantaManager.Environment?.Bridge.OpenUrl(uri.AbsoluteUri);
        }
        else
        {
            Log.Warning("[CrossPromoScreen] The offer's link is not an https address; it is not opened.");
        }

        // The panel closes whether or not the link could be opened, so a bad link does not keep
        // the player on the offer.
        Close();
    }

    public void DisableObject() => Panel.SetActive(false);

    protected override void OnCreate()
    {
        if (crossPromoService != null)
        {
            crossPromoService.OnShowCrossPromo += Show;
        }

        // Only a separately assigned panel is hidden here; when the component's own object serves
        // as the panel, its active state is left as it was.
        if (panel != null)
        {
            panel.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (crossPromoService != null)
        {
            crossPromoService.OnShowCrossPromo -= Show;
        }
    }

    private IEnumerator ShowCloseButton()
    {
        yield return Wait.Seconds(closeButtonAppearDelay);
        closeButton?.SetActive(true);
    }
}
