/*
 * Turns calls from HandRayUI into hover, unhover and click events for one button. Each ray passes
 * itself to Hover and Unhover, and the list of rays lets two hands share the button. While
 * _isActive is false, all three calls return without changing the list or raising anything.
 */
using Interaction;
using Veltrane.Audio;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.VR;

/// <summary>A button worked by hand rays: hovered while at least one ray points at it, clicked by a ray.</summary>
public class ButtonRayUI : Component
{
    public Sound? _pressSound;
    public bool _isActive = true;

    private readonly List<HandRayUI> _hands = new();

    [Inject]
    private AudioManager _audioManager = null!;

    public event Action? OnClick;

    public event Action? OnHover;

    public event Action? OnUnhover;

    public bool IsHover { get; set; }

    /// <summary>The rays hovering the button now.</summary>
    public IReadOnlyList<HandRayUI> Hands => _hands;

    public void Hover(HandRayUI hand)
    {
        if (!_isActive)
        {
            return;
        }

        if (!_hands.Contains(hand))
        {
            _hands.Add(hand);
        }

        // Raised for each accepted Hover call, so a second ray raises it again; handlers must
        // tolerate repeats.
        if (_hands.Count > 0)
        {
            OnHover?.Invoke();
        }
    }

    public void Unhover(HandRayUI hand)
    {
        if (!_isActive)
        {
            return;
        }

        _hands.Remove(hand);
        // With two rays on the button, the first to leave raises nothing and the second raises
        // OnUnhover.
        if (_hands.Count == 0)
        {
            OnUnhover?.Invoke();
        }
    }

    public void Click()
    {
        if (!_isActive)
        {
            return;
        }

        OnClick?.Invoke();
        if (_pressSound != null)
        {
            _audioManager.PlaySound(_pressSound, Transform.Position);
        }
    }

    }
