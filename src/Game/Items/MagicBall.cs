using _Sources.Scripts.Interaction;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Veltrane.Zoo;

/// <summary>
/// The fortune ball: used in the right hand it shows one of its answers, drawn among all of them. A ball without
/// answers logs it once and shows nothing.
/// </summary>
public sealed class MagicBall : Component, IUsableItem
{
    public Rigidbody? _rigidbody;
    public Pickup? _pickup;
    public TextMesh? _text;
    public string _textTemplate = "<mspace=7>{0}</mspace>";
    public List<string> _textVariants = new();
    public Sound? _sound;
    private bool _reportedEmpty;

    [Inject]
    private AudioManager _audioManager = null!;

    /// <summary>The text the ball shows ("" before its first answer).</summary>
    public string ShownText => _text?.Text ?? string.Empty;

    public void Use() => ShowNextText();

    public void ShowNextText()
    {
        if (_pickup?.MainGrip is not { IsGrabbedRight: true })
        {
            return;
        }

        if (_textVariants.Count == 0)
        {
            if (!_reportedEmpty)
            {
                _reportedEmpty = true;
                Log.Warning($"[MagicBall] '{Name}' has no answers: it shows nothing.");
            }

            return;
        }

        SetText(GameRandom.Of(Host).Range(0, _textVariants.Count));
    }

    /// <summary>Shows the answer with that index and plays the ball's sound.</summary>
    public void UpdateText(int textID)
    {
        if ((uint)textID >= (uint)_textVariants.Count)
        {
            return;
        }

        SetText(textID);
        _audioManager.PlaySound(_sound, Transform.Position);
    }

    public void Haptic(float multiplier)
    {
    }

    protected override void OnCreate()
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        _pickup ??= GetComponent<Pickup>();
        _text ??= GetComponentInChildren<TextMesh>(true);
    }

    private void SetText(int index)
    {
        if (_text != null)
        {
            _text.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, _textTemplate, _textVariants[index]);
        }
    }
}
