/*
 * Turns hand-driven walking off and on for each hand by writing IsDisabled on the rig's hands.
 * Hover callbacks go through SetHovered and affect one hand, while EnableControl and
 * DisableControl switch both after a delay and decide whether hover changes count at all.
 */
using System.Collections;
using Veltrane.VR.Locomotion;
using Zoo.Engine;
using Zoo.Engine.Physics;

/// <summary>Takes a hand out of paw-driven walking while its paw hovers over a dynamic object.</summary>
public sealed class WalkInteractSelector : Component
{
    public bool IsLeftDynamicHovered;
    public bool IsRightDynamicHovered;
    public bool IsControlDisabled;

    public LocomotionRig? _locomotionRig;

    public void OnLeftTouch(Collider? collider) => SetHovered(left: true, hovered: true);

    public void OnLeftDetouch(Collider? collider) => SetHovered(left: true, hovered: false);

    public void OnRightTouch(Collider? collider) => SetHovered(left: false, hovered: true);

    public void OnRightDetouch(Collider? collider) => SetHovered(left: false, hovered: false);

    public void EnableControl(float cooldown) => StartRoutine(SetControl(cooldown, disabled: false));

    public void DisableControl(float cooldown) => StartRoutine(SetControl(cooldown, disabled: true));

    private void SetHovered(bool left, bool hovered)
    {
        // While control is disabled, hover changes are dropped before the flags are updated, so an
        // unhover cannot give a hand back to walking.
        if (IsControlDisabled)
        {
            return;
        }

        var hand = left ? _locomotionRig?.LeftHand : _locomotionRig?.RightHand;
        if (left)
        {
            IsLeftDynamicHovered = hovered;
        }
        else
        {
            IsRightDynamicHovered = hovered;
        }

        if (hand != null)
        {
            hand.IsDisabled = hovered;
        }
    }

    private IEnumerator SetControl(float cooldown, bool disabled)
    {
        // Nothing changes until the cooldown has passed, so hover callbacks still follow the old
        // state meanwhile. Both hands then take the new value whatever their hover flags say.
        yield return Wait.Seconds(cooldown);
        IsControlDisabled = disabled;
        if (_locomotionRig?.LeftHand != null)
        {
            _locomotionRig.LeftHand.IsDisabled = disabled;
        }

        if (_locomotionRig?.RightHand != null)
        {
            _locomotionRig.RightHand.IsDisabled = disabled;
        }
    }
}
