/*
 * Shows and hides the prompts in answer to forwarder events, and keeps a marker over the item that
 * InfoButtonService targets. The prompts are event-driven: OnCreate hides them and subscribes, the
 * handlers switch them, and OnDestroy unsubscribes. The marker is polled instead, with its place
 * and visibility worked out again in each OnLateUpdate.
 */
using System.Numerics;
using _Sources.Scripts.Interaction;
using Interface;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;

namespace Zoo.Content.Interaction;

/// <summary>
/// The prompts of the desktop HUD: "Grab" while an interaction is possible, "Throw" while an item is held, and the
/// info button over the targeted item, over the aim dot at the screen centre.
/// </summary>
public sealed class InteractionPromptHud : Component
{
    /// <summary>
    /// The prompts stay null with on-screen controls, where ZooInteraction.BuildHud makes no key
    /// labels; the handlers then do nothing and GrabShown and ThrowShown stay false.
    /// </summary>
    public SceneObject? grabPrompt;
    public SceneObject? throwPrompt;
    public SceneObject? shootPrompt;
    public RectTransform? infoMarker;

    /// <summary>The dot at the screen centre: what it covers is what the hand reaches for and a throw flies toward.</summary>
    public SceneObject? aimDot;
    public Canvas? canvas;

    [Inject]
    private InteractionEventForwarder _forwarder = null!;

    [Inject]
    private InfoButtonService _infoButton = null!;

    private bool _subscribed;

    public bool GrabShown => grabPrompt is { ActiveSelf: true };

    public bool ThrowShown => throwPrompt is { ActiveSelf: true };

    protected override void OnCreate()
    {
        // Hiding comes before Subscribe, so a prompt shown by a later event isn't switched off
        // again here.
        grabPrompt?.SetActive(false);
        throwPrompt?.SetActive(false);
        shootPrompt?.SetActive(false);
        infoMarker?.SceneObject.SetActive(false);
        Subscribe();
    }

    protected override void OnDestroy() => Unsubscribe();

    protected override void OnLateUpdate()
    {
        if (infoMarker == null)
        {
            return;
        }

        var camera = RenderWorld.Of(Host).MainCamera;
        var target = _infoButton.Target;
        var visible = false;
        // The marker aims 0.25 above the target's position, so an item at height 0.06 is marked at
        // 0.31. A missing target, camera or canvas, or a failed projection, leaves visible false
        // and hides the marker.
        if (target != null && camera != null && canvas != null &&
            UIUtility.WorldToCanvasPoint(camera, canvas, target.Position + new Vector3(0f, 0.25f, 0f), out var point))
        {
            infoMarker.AnchoredPosition = point;
            visible = true;
        }

        // Calls SetActive only on a change; the position is already set, so the marker never
        // appears at its old place.
        if (infoMarker.SceneObject.ActiveSelf != visible)
        {
            infoMarker.SceneObject.SetActive(visible);
        }
    }

    private void Subscribe()
    {
        if (_subscribed)
        {
            return;
        }

        _subscribed = true;
        _forwarder.OnInteractionPossible += ShowGrab;
        _forwarder.OnInteractionNotPossible += HideGrab;
        _forwarder.OnThrowPossible += ShowThrow;
        _forwarder.OnThrowNotPossible += HideThrow;
        _forwarder.OnShootAvailable += ShowShoot;
        _forwarder.OnShootUnavailable += HideShoot;
    }

    /// <summary>
    /// Must mirror Subscribe line for line, since a handler left attached would keep this HUD
    /// reachable from the forwarder after it is destroyed.
    /// </summary>
    private void Unsubscribe()
    {
        if (!_subscribed)
        {
            return;
        }

        _subscribed = false;
        _forwarder.OnInteractionPossible -= ShowGrab;
        _forwarder.OnInteractionNotPossible -= HideGrab;
        _forwarder.OnThrowPossible -= ShowThrow;
        _forwarder.OnThrowNotPossible -= HideThrow;
        _forwarder.OnShootAvailable -= ShowShoot;
        _forwarder.OnShootUnavailable -= HideShoot;
    }

    private void ShowGrab() => grabPrompt?.SetActive(true);

    private void HideGrab() => grabPrompt?.SetActive(false);

    private void ShowThrow() => throwPrompt?.SetActive(true);

    private void HideThrow() => throwPrompt?.SetActive(false);

    private void ShowShoot() => shootPrompt?.SetActive(true);

    private void HideShoot() => shootPrompt?.SetActive(false);
}
