/*
 * Keeps two flags, item held and interaction possible, and raises the matching events only when a
 * call changes a flag, so callers may repeat a call freely. A grab also turns the interaction
 * prompt on, while a drop leaves it on until the next not-possible call. The shoot, ad and thrown
 * notifications bypass the flags and are forwarded on every call.
 */
using Veltrane.VR;

namespace _Sources.Scripts.Interaction;

/// <summary>
/// Turns the grabber's and the hand attractor's notifications into edge-triggered prompt events for the HUD's grab,
/// throw and attack buttons.
/// </summary>
public class InteractionEventForwarder
{
    private bool _itemGrabbed;
    private bool _interactionPossiblePreviousState;

    public event Action? OnInteractionPossible;
    public event Action? OnThrowPossible;
    public event Action? OnThrowNotPossible;
    public event Action? OnInteractionNotPossible;
    public event Action? OnShootAvailable;
    public event Action? OnShootUnavailable;
    public event Action<Pickup>? OnObjectThrown;
    public event Action? OnShowAd;
    public event Action? OnHideAd;

    /// <summary>Whether the hand holds an item, as far as the prompts know.</summary>
    public bool IsItemGrabbed => _itemGrabbed;

    /// <summary>Whether the last interaction prompt raised was "possible".</summary>
    public bool IsInteractionPossible => _interactionPossiblePreviousState;

    public void InteractionPossibleTrigger()
    {
        if (_interactionPossiblePreviousState)
        {
            return;
        }

        _interactionPossiblePreviousState = true;
        OnInteractionPossible?.Invoke();
    }

    public void InteractionPossible() => InteractionPossibleTrigger();

    public void InteractionNotPossibleTrigger()
    {
        // A call made while an item is held is ignored and not remembered, so the caller must
        // repeat it after the drop to clear the prompt.
        if (!_interactionPossiblePreviousState || _itemGrabbed)
        {
            return;
        }

        _interactionPossiblePreviousState = false;
        OnInteractionNotPossible?.Invoke();
    }

    public void InteractionNotPossible() => InteractionNotPossibleTrigger();

    public void ItemGrabTrigger()
    {
        if (_itemGrabbed)
        {
            return;
        }

        _itemGrabbed = true;
        OnThrowPossible?.Invoke();
        // Raises nothing more when the prompt was already on before the grab.
        InteractionPossibleTrigger();
    }

    public void ItemDropTrigger()
    {
        if (!_itemGrabbed)
        {
            return;
        }

        // Raised on every drop, whether or not ShootAvailable was called for the item.
        OnShootUnavailable?.Invoke();
        OnThrowNotPossible?.Invoke();
        // Cleared after both events, so their handlers still read IsItemGrabbed as true.
        _itemGrabbed = false;
    }

    public void ShootAvailable() => OnShootAvailable?.Invoke();

    public void ShootUnavailable() => OnShootUnavailable?.Invoke();

    public void ShowAd() => OnShowAd?.Invoke();

    public void HideAd() => OnHideAd?.Invoke();

    public void ObjectThrown(Pickup pickup) => OnObjectThrown?.Invoke(pickup);
}
