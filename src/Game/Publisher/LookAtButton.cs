using Input.Scripts.API;
using Interface;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.UI;

namespace Publisher;

/// <summary>
/// A world button filled by aiming: while the player's hand attractor hovers it a radial fill grows over
/// <see cref="secondsToFill"/> seconds of game time, a grab press fills it at once, and a full fill raises
/// <see cref="OnFilled"/>. An ad button fills only while the internet is available, showing the ad icon, or the
/// no-connection icon without it. The timed fill completes once per hover.
/// </summary>
public class LookAtButton : Component, IWorldButton
{
    public Canvas? canvas;
    public UIImage? fillImage;
    public UIImage? adIcon;
    public Sprite? noConnectionSprite;
    public Sprite? adSprite;
    public int secondsToFill = 3;
    public bool isAd = true;

    /// <summary>Raised when the button is filled (timed once per hover, or by a grab press).</summary>
    public readonly List<Action> OnFilled = new();
    public readonly List<Action> OnHoverEvent = new();
    public readonly List<Action> OnDeHoverEvent = new();

    // A scene without the player (a showcase, a test rig) has no input: the button then fills by aiming only.
    [Inject]
    private IPlayerInputFacade? _inputFacade = null;

    // Only ad buttons ask for the internet; a scene without the connectivity check has only plain buttons.
    [Inject]
    private SateliteService? _sateliteService = null;

    private float _fill;
    private bool _completed;
    private bool _hovering;
    private IPlayerInputFacade? _subscribed;

    /// <summary>Marks the button as ad-gated (the grab button shows the ad badge while it is aimed at).</summary>
    public bool IsAd => isAd;

    public bool IsHovered => _hovering;

    public bool IsCompleted => _completed;

    public float Fill => _fill;

    public new Transform Transform => base.Transform;

    /// <summary>Whether the internet is on (no connectivity check in the scene counts as off).</summary>
    public bool InternetAvailable => _sateliteService != null && _sateliteService.InternetAvailable;

    /// <summary>Authored hover and de-hover listeners (the same lists as <see cref="OnHoverEvent"/> and <see cref="OnDeHoverEvent"/>).</summary>
    public List<Action> OnHoverEvents => OnHoverEvent;

    public List<Action> OnDeHoverEvents => OnDeHoverEvent;

    public void OnHover()
    {
        _hovering = true;
        Raise(OnHoverEvent);
    }

    public void OnDeHover()
    {
        _hovering = false;
        Raise(OnDeHoverEvent);
    }

    /// <summary>Bound in the scene like a click; fills the button at once.</summary>
    public void OnClick() => InstaFill();

    public void InstaFill()
    {
        _completed = true;
        SetCanvas(false);
        Raise(OnFilled);
    }

    protected override void OnStart()
    {
        SetCanvas(false);
        _subscribed = _inputFacade;
        if (_subscribed != null)
        {
            _subscribed.GrabPressed += OnGrabPress;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
        {
            _subscribed.GrabPressed -= OnGrabPress;
            _subscribed = null;
        }
    }

    protected override void OnDisable()
    {
        _fill = 0f;
        SetCanvas(false);
        _completed = false;
    }

    protected override void OnUpdate() => Step(Time.DeltaTime);

    /// <summary>One frame of the fill with the frame's game time.</summary>
    internal void Step(float delta)
    {
        if (!_hovering)
        {
            _fill = 0f;
            SetCanvas(false);
            _completed = false;
            return;
        }

        if (_completed)
        {
            return;
        }

        SetCanvas(true);
        if (isAd)
        {
            if (!InternetAvailable)
            {
                SetIcon(noConnectionSprite);
                return;
            }

            SetIcon(adSprite);
        }

        _fill += delta;
        if (fillImage != null)
        {
            fillImage.FillAmount = secondsToFill > 0 ? Math.Clamp(_fill / secondsToFill, 0f, 1f) : 1f;
        }

        if (_fill >= secondsToFill)
        {
            _completed = true;
            SetCanvas(false);
            Raise(OnFilled);
        }
    }

    /// <summary>
    /// A grab press on a hovered button fills it, unless it is an ad button without internet. A button that the
    /// timed fill has completed in this hover is not filled again, so one hover raises <see cref="OnFilled"/> once.
    /// </summary>
    private void OnGrabPress()
    {
        if (_hovering && !_completed && (!isAd || InternetAvailable))
        {
            InstaFill();
        }
    }

    private void SetIcon(Sprite? sprite)
    {
        if (adIcon != null)
        {
            adIcon.Sprite = sprite;
        }
    }

    private void SetCanvas(bool visible)
    {
        if (canvas != null && !canvas.IsDestroyed && canvas.SceneObject.ActiveSelf != visible)
        {
            canvas.SceneObject.SetActive(visible);
        }
    }

    private static void Raise(List<Action> listeners)
    {
        foreach (var listener in listeners)
        {
            listener();
        }
    }
}
