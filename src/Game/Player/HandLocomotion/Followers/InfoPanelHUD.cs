/*
 * Shows a message panel by scaling its canvas up, waiting, and scaling it down again. ShowMessage
 * drives the whole cycle on one sequence, whose callbacks call OpenHUD and CloseHUD; these animate
 * on a second sequence that they share, so a new opening or closing takes the place of the
 * previous one. The panel starts by closing itself.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;
using Zoo.Engine.Tweening;
using Zoo.Engine.UI;

/// <summary>A floating panel that opens with a message and an icon for a few seconds.</summary>
public sealed class InfoPanelHUD : Component
{
    private const float ScaleDuration = 0.2f;

    /// <summary>
    /// Flips as soon as opening or closing begins, before the 0.2 s scaling has run.
    /// </summary>
    public bool IsOpened;
    public FollowScript? _followScript;
    public TextMesh? _messageText;
    public UIImage? _messageIcon;
    public Transform? _canvasHUD;
    public ParticleSystem? _shineParticleSystem;
    public Sprite? _baseIcon;
    /// <summary>
    /// Seconds counted from the start of opening, so the default 4 s includes the 0.2 s of growth.
    /// </summary>
    public float _timeForShowMessage = 4f;

    private Sequence? _openCloseSequence;
    private Sequence? _messageSequence;

    public string Message => _messageText?.Text ?? string.Empty;

    protected override void OnStart() => CloseHUD();

    public void OpenHUD()
    {
        IsOpened = true;
        _openCloseSequence?.Complete();
        // The canvas is activated before it grows; closing reverses the order, since deactivating
        // first would hide the shrinking.
        _openCloseSequence = Tweens.Sequence(Host)
            .AppendCallback(() =>
            {
                _followScript?.EnableRotationLerp();
                _canvasHUD?.SceneObject.SetActive(true);
            })
            .Append(ScaleTo(1f));
    }

    public void CloseHUD()
    {
        IsOpened = false;
        _openCloseSequence?.Complete();
        _openCloseSequence = Tweens.Sequence(Host)
            .Append(ScaleTo(0f))
            .AppendCallback(() =>
            {
                _followScript?.DisableRotationLerp();
                _canvasHUD?.SceneObject.SetActive(false);
            });
    }

    public void SetMessage(string message)
    {
        if (_messageText != null)
        {
            _messageText.Text = message;
        }
    }

    public void ShowMessage(string message, Sprite? icon)
    {
        // Drops the earlier message's pending close, which would otherwise shut this message
        // early.
        _messageSequence?.Kill();
        _messageSequence = Tweens.Sequence(Host)
            .AppendCallback(() =>
            {
                OpenHUD();
                _shineParticleSystem?.Play();
                SetMessage(message);
                if (_messageIcon != null)
                {
                    _messageIcon.Sprite = icon ?? _baseIcon;
                }
            })
            .AppendInterval(_timeForShowMessage)
            .AppendCallback(CloseHUD);
    }

    private Tween ScaleTo(float scale)
    {
        if (_canvasHUD == null)
        {
            // Without a canvas an equally long wait stands in, so the sequence keeps its timing.
            return Tweens.Interval(Host, ScaleDuration);
        }

        var canvas = _canvasHUD;
        return Tweens.To(Host, () => canvas.LocalScale, s => canvas.LocalScale = s, Vector3.One * scale, ScaleDuration);
    }
}
