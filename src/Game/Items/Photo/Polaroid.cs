/*
 * Runs the instant camera as a small cycle: idle, sliding a card out, card waiting. Use calls
 * TakePhoto, which freezes the viewfinder image and starts the tween; MovePhotocardEnd then marks
 * the card ready, and OnGrabPhotocard, reached by a press or by the card grip's event, hands over
 * a pooled card and returns to idle. _isBusy and _photoReady carry that state, and OnUpdate
 * derives from them whether the viewfinder is live. OnCreate must build the viewfinder texture and
 * OnStart the photo texture before a photo can be copied.
 */
using System.Numerics;
using _Sources.Scripts.Interaction;
using GeneralTools;
using Quests;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;
using Zoo.Engine.Tweening;

namespace Veltrane.Actors;

/// <summary>
/// The instant camera. While held and idle its own camera draws a live image onto the viewfinder screen (every
/// frame, or every second frame in half-rate mode). The hit button takes a photo: the viewfinder image is copied
/// into the photo texture and shown on the square, a card slides out over <see cref="_photoCardDuration"/> and
/// <see cref="OnShot"/> reports the inner camera's pose and field of view. The next press (or a grab of the card)
/// drops the camera and puts a pooled photo card carrying a copy of the photo into the hand.
/// </summary>
public sealed class Polaroid : Component, IUsableItem, IPolaroidCamera
{
    public delegate void OnShotDelegate(Pose shotPose, float fov);

    public static readonly int BaseMapHash = Shader.PropertyToID("_BaseMap");
    private static readonly int BaseColorHash = Shader.PropertyToID("_BaseColor");

    public Pickup? _pickup;
    public Camera? _camera;
    public Renderer? _displayRenderer;
    public int _resolution = 256;
    public int _resolutionPhoto = 256;
    public Sound? _photoSound;
    public float _hapticForce = 0.5f;
    public float _hapticDuration = 0.2f;
    public Transform? _photoCardTransform;
    public LerpableTransform _photoCardLerp = new();
    public Renderer? _photoSquare;
    public float _photoCardDuration = 1f;
    public GripBase? _photoCardGrip;
    public PickupTypes? _photocardType;
    public LerpableTransform _trigger = new();
    public float _alphaDuration = 1f;
    /// <summary>
    /// Read once, in OnStart; changing it later does not switch the mode.
    /// </summary>
    public bool halfCameraFrameRate = true;
    private bool _isActive;
    private bool _isBusy;
    private bool _photoReady;
    private RenderTexture _renderTexture = null!;
    /// <summary>
    /// Holds the frozen photo apart from the viewfinder texture, which the live camera keeps
    /// overwriting. Null until OnStart.
    /// </summary>
    private RenderTexture? _photoTemp;
    private Transform _transform = null!;
    private Pose _lastShotPose;
    /// <summary>
    /// True selects half-rate drawing, where OnUpdate submits render requests and the camera itself
    /// stays disabled.
    /// </summary>
    private bool _renderRequest;
    private Material? _displayMaterial;
    private Material? _squareMaterial;
    private Tween? _cardTween;
    private Tween? _alphaTween;
    /// <summary>
    /// Limits the missing-card warning to one per camera, since every further press or grab would
    /// repeat it.
    /// </summary>
    private bool _reportedNoCard;

    [Inject]
    private AudioManager _audioManager = null!;

    [Inject]
    private IHandsGrabber _handsGrabber = null!;

    [Inject]
    private PickupPooling _pickupPooling = null!;

    public event OnShotDelegate? OnShot;

    /// <summary>
    /// The interface's delegate type differs from OnShotDelegate, so its subscribers go into a list
    /// of their own and TakePhoto has to raise both.
    /// </summary>
    event Action<Pose, float>? IPolaroidCamera.OnShot
    {
        add => _shotListeners += value;
        remove => _shotListeners -= value;
    }

    private Action<Pose, float>? _shotListeners;

    public bool IsActive => _isActive;

    public bool IsBusy => _isBusy;

    public bool PhotoReady => _photoReady;

    public Pose LastShotPose => _lastShotPose;

    public RenderTexture ViewfinderTexture => _renderTexture;

    public RenderTexture? PhotoTexture => _photoTemp;

    public void Use()
    {
        // Presses during the slide are ignored, so a second shot cannot replace the photo on a
        // card still coming out.
        if (_isBusy)
        {
            return;
        }

        if (_photoReady)
        {
            // Empties the right hand first, so that the camera is not still in it when the card is
            // handed over.
            _handsGrabber.Drop(HandType.Right);
            OnGrabPhotocard();
            return;
        }

        TakePhoto();
    }

    /// <summary>Hands the waiting card over: a pooled photo card with a copy of the photo goes into the hand that took it.</summary>
    public void OnGrabPhotocard()
    {
        // A card exists only after the slide has ended, and there is no photo to copy before
        // OnStart.
        if (!_photoReady || _photoTemp == null)
        {
            return;
        }

        // A failed fetch leaves _photoReady set, so the next press or grab tries the pool again
        // with the same photo.
        if (_photocardType == null || !_pickupPooling.TryGet(_photocardType, out var item, true) || item == null)
        {
            if (!_reportedNoCard)
            {
                _reportedNoCard = true;
                Log.Warning($"[Polaroid] {SceneObject.Name}: no free photo card in the pickup pool; the card stays in the camera.");
            }

            return;
        }

        var at = _photoCardTransform ?? _transform;
        item.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        var card = item.SceneObject.GetComponent<Photocard>();
        // The card gets its own copy, so a later shot that overwrites _photoTemp does not change
        // cards already given out.
        card?.SetupPhoto(_photoTemp);
        // The hand is read before the drop, then used for both the drop and the new grab.
        var hand = _photoCardGrip?.HandType ?? HandType.None;
        var grip = card?.Grip ?? item.SceneObject.GetComponent<Pickup>()?.MainGrip;
        if (grip != null)
        {
            _handsGrabber.Drop(hand);
            _handsGrabber.Grab(grip, hand);
        }

        _photoCardLerp.UpdateLerp(0f);
        _photoReady = false;
        _photoCardGrip?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Receives the tween's progress, from 0 with the card inside to 1 with it fully out.
    /// </summary>
    public void MovePhotocardUpdate(float value) => _photoCardLerp.UpdateLerp(value);

    public void MovePhotocardEnd()
    {
        _isBusy = false;
        _photoReady = true;
        _photoCardGrip?.SceneObject.SetActive(true);
    }

    public void OnAlphaUpdate(Color color) => _squareMaterial?.SetColor(BaseColorHash, color);

    protected override void OnCreate()
    {
        _transform = Transform;
        _pickup ??= GetComponent<Pickup>();
        // Keeps texture sides within 16 to 2048: 0 becomes 16 and 4096 becomes 2048.
        _resolution = Math.Clamp(_resolution, 16, 2048);
        _resolutionPhoto = Math.Clamp(_resolutionPhoto, 16, 2048);
        _renderTexture = new RenderTexture(_resolution, _resolution, 24, "Viewfinder");
        _renderTexture.Create();
        if (_camera != null)
        {
            _camera.TargetTexture = _renderTexture;
        }
        else
        {
            Log.Warning($"[Polaroid] {SceneObject.Name}: no camera inside; the viewfinder stays black and photos are blank.");
        }

        if (_displayRenderer != null)
        {
            _displayMaterial = _displayRenderer.Material;
            _displayMaterial?.SetTexture(BaseMapHash, _renderTexture);
        }

        _squareMaterial = _photoSquare?.Material;
        _photoCardGrip?.SceneObject.SetActive(false);
    }

    protected override void OnStart()
    {
        _photoTemp = new RenderTexture(_resolutionPhoto, _resolutionPhoto, 1, "Photo");
        _photoTemp.Create();
        if (halfCameraFrameRate && _camera != null)
        {
            // Stops the camera drawing every frame by itself; from here on it draws only when
            // OnUpdate asks.
            _camera.Enabled = false;
            _renderRequest = true;
        }
    }

    protected override void OnEnable()
    {
        if (_photoCardGrip != null)
        {
            // Paired with the removal in OnDisable, so a camera that goes through the pool several
            // times does not answer one grab twice.
            _photoCardGrip.OnGrab += OnGrabPhotocard;
        }
    }

    protected override void OnDisable()
    {
        if (_photoCardGrip != null)
        {
            _photoCardGrip.OnGrab -= OnGrabPhotocard;
        }

        // Back in the pool the camera starts over: no card half out, none waiting.
        _cardTween?.Kill();
        _alphaTween?.Kill();
        _cardTween = _alphaTween = null;
        _isBusy = _photoReady = _isActive = false;
        _photoCardLerp.UpdateLerp(0f);
        _photoCardGrip?.SceneObject.SetActive(false);
        if (_camera != null)
        {
            _camera.Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        _renderTexture?.Release();
        // May still be null if the object is destroyed before OnStart ran.
        _photoTemp?.Release();
    }

    protected override void OnUpdate()
    {
        _trigger.UpdateLerp(1f);
        // A waiting card also counts as not active, so the viewfinder stays dark until the card
        // has been handed over.
        _isActive = _pickup?.MainGrip is { IsGrabbed: true } && !_isBusy && !_photoReady;
        // The value becomes the screen's tint: 1 gives white and shows the image, 0 gives black
        // and hides it.
        var x = _isActive ? 1f : 0f;
        _displayMaterial?.SetColor(BaseColorHash, new Color(x, x, x, 1f));
        if (_camera == null)
        {
            return;
        }

        if (!_renderRequest)
        {
            _camera.Enabled = _isActive;
        }
        else if (_isActive && RenderWorld.Of(Host).FrameCount % 2 == 0)
        {
            // Only even frames draw: frame 10 does, 11 keeps the previous image, 12 draws again.
            RenderWorld.Of(Host).SubmitRenderRequest(_camera);
        }
    }

    private void TakePhoto()
    {
        _pickup?.PlayHaptic(_hapticForce, _hapticDuration);
        _audioManager.PlaySound(_photoSound, _transform.Position);
        if (_photoTemp != null)
        {
            // The copy is requested before the shot events are raised, because PolaroidPhotoSaver
            // reads PhotoTexture inside its handler.
            RenderWorld.Of(Host).Blit(_renderTexture, _photoTemp);
            _squareMaterial?.SetTexture(BaseMapHash, _photoTemp);
        }

        // Set before the tween is created, so that MovePhotocardEnd clears it afterwards even with
        // a duration of 0.
        _isBusy = true;
        _cardTween?.Kill();
        _cardTween = Tweens.To(Host, () => 0f, MovePhotocardUpdate, 1f, Math.Max(0f, _photoCardDuration)).SetLink(this).OnComplete(MovePhotocardEnd);
        _alphaTween?.Kill();
        // Shows opaque white at once, without waiting for the tween's first update; the alpha then
        // falls to 0 over _alphaDuration, independently of the card's slide.
        OnAlphaUpdate(Color.White);
        _alphaTween = Tweens.ToColor(Host, () => Color.White, OnAlphaUpdate, new Color(1f, 1f, 1f, 0f), Math.Max(0f, _alphaDuration)).SetLink(this);

        // Without an inner camera the shot reports the item's own pose and a field of view of 60.
        var eye = _camera != null ? _camera.Transform : _transform;
        _lastShotPose = new Pose(eye.Position, eye.Rotation);
        var fov = _camera?.FieldOfView ?? 60f;
        OnShot?.Invoke(_lastShotPose, fov);
        _shotListeners?.Invoke(_lastShotPose, fov);
    }
}
