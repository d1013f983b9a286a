using System.Numerics;
using Effects;
using GeneralTools;
using Veltrane.VR.Locomotion;
using Quests;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Interface;

/// <summary>
/// The guide arrow of the quest tasks. A task names what the player should go for (an object, the nearest free item
/// of some kinds or of a socket category, a character holding such an item, or any character); the arrow floats over
/// that target, grows with the player's distance, hides when the player is near, and the target item is outlined
/// until the player's hand hovers or holds it. An item on a shelf slot counts as free; one in a character's or the
/// elephant's socket does not.
/// </summary>
public sealed class TargeterService : Component, ITaskTargeter
{
    public const string ShowTrigger = "Show";
    public const string HideTrigger = "Hide";

    /// <summary>The scene's own, unpooled items that the guide may choose.</summary>
    public List<Pickup> scenePickups = new();

    public GuideArrowAnimator? arrowAnimator;

    /// <summary>A screen arrow that is given the guide's target, for targets out of view (optional).</summary>
    public OffscreenIndicator? offscreenIndicator;

    /// <summary>Moved onto the target.</summary>
    public Transform? arrow;

    /// <summary>Scaled with the distance; a child of <see cref="arrow"/>.</summary>
    public Transform? arrowObject;

    public float closeDistance = 1.5f;
    public float maxDistance = 8f;

    /// <summary>The arrow's offset above a character's head.</summary>
    public Vector3 actorTargetOffset = new(0f, 0.45f, 0f);

    public Vector3 baseSize = new(0.6f);
    public Vector3 maxDistanceSize = new(1.6f);

    /// <summary>Maps the distance (0 near, 1 far) to the growth (0 to 1).</summary>
    public Func<float, float> scaleCurve = t => t * t * (3f - (2f * t));

    public float outlineWidth = 5f;
    public Color outlineColor = new(1f, 1f, 1f, 1f);

    /// <summary>The player's hand attractor: items are chosen by their distance to it, and its hovered item loses the outline.</summary>
    public NonVrHandAttractor? nonVrHandAttractor;

    // A guide scene without characters has neither their world points nor their pool.
    [Inject]
    private ActorWorldPoints? _actorWorldPoints = null;

    [Inject]
    private ActorPooling? _actorPooling = null;

    [Inject]
    private PickupPooling _pickupPooling = null!;

    [Inject]
    private ILocomotion _locomotion = null!;

    private Transform? _target;
    private Vector3 _offset;
    private bool _active;
    private bool _arrowHidden;
    private Pickup? _targetPickup;
    private OutlineRenderer? _targetOutlineRenderer;

    /// <summary>The current target, or null.</summary>
    public Transform? Target => _active ? _target : null;

    public bool IsActive => _active;

    /// <summary>The item the guide outlines, or null.</summary>
    public Pickup? TargetPickup => _targetPickup;

    /// <summary>Whether the arrow is shown (its last trigger was "Show").</summary>
    public bool IsArrowShown => !_arrowHidden;

    /// <summary>The outline shown on the target while the player is far, set by the button task.</summary>
    public Component? TargetOutline
    {
        get => _targetOutlineRenderer;
        set => SetOutline(value as OutlineRenderer);
    }

    public void SetTarget(Transform target, bool actorTarget)
    {
        ArgumentNullException.ThrowIfNull(target);
        _target = target;
        _offset = actorTarget ? actorTargetOffset : Vector3.Zero;
        _active = true;
    }

    public void SetOutline(OutlineRenderer? outlineRenderer) => _targetOutlineRenderer = outlineRenderer;

    public void SetTargetPickupType(BitFlags kinds)
    {
        var best = NearestItem(p => IsKind(p, kinds), kinds, null);
        if (best != null)
        {
            SetTarget(best);
        }
        else
        {
            SetTargetActor(kinds);
        }
    }

    public void SetTargetCategory(SocketCategory category)
    {
        var best = NearestItem(p => HasCategory(p, category), default, category);
        if (best != null)
        {
            SetTarget(best);
        }
    }

    public void SetTargetActor(BitFlags kinds)
    {
        if (_actorWorldPoints == null)
        {
            return;
        }

        foreach (var actor in _actorWorldPoints.ActorsInInteraction)
        {
            var sockets = actor?.ActorInstaller?.GetModule<SocketModule>();
            var head = HeadOf(actor);
            if (sockets == null || head == null)
            {
                continue;
            }

            foreach (var pair in sockets.SocketPickupPairs)
            {
                foreach (var socket in pair.Sockets)
                {
                    if (socket == null)
                    {
                        continue;
                    }

                    foreach (var held in socket.Socketables)
                    {
                        var pickup = held?._pickup;
                        if (pickup != null && IsKindValue(pickup, kinds))
                        {
                            SetTargetPickup(pickup);
                            _target = head;
                            _offset = actorTargetOffset;
                            _active = true;
                            return;
                        }
                    }
                }
            }
        }
    }

    public void SetTargetActor()
    {
        if (_actorPooling == null)
        {
            return;
        }

        foreach (var (_, list) in _actorPooling.GetBusyItems())
        {
            foreach (var item in list)
            {
                var head = HeadOf(item?.ActorBase);
                if (head == null)
                {
                    continue;
                }

                _target = head;
                _offset = actorTargetOffset;
                _active = true;
                return;
            }
        }
    }

    /// <summary>Targets the head of the first busy character of the kind; nothing calls it yet.</summary>
    public void SetTargetActor(ActorTypes kind)
    {
        if (_actorPooling == null || !_actorPooling.GetBusyItems().TryGetValue(kind, out var list))
        {
            return;
        }

        foreach (var item in list)
        {
            if (HeadOf(item?.ActorBase) is { } head)
            {
                _target = head;
                _offset = actorTargetOffset;
                _active = true;
                return;
            }
        }
    }

    /// <summary>Switches the guide off: the target item's outline, the button's outline and the arrow (next frame).</summary>
    public void RemoveTarget()
    {
        _targetPickup?.TargetOutlineHide();
        _targetPickup = null;
        // The button's outline goes off with the guide; left on, it stayed lit after its task had ended.
        _targetOutlineRenderer?.Deactivate();
        _targetOutlineRenderer = null;
        _target = null;
        _active = false;
    }

    protected override void OnUpdate()
    {
        UpdateGuide();
        if (offscreenIndicator != null && offscreenIndicator.Target != Target)
        {
            if (Target is { } target)
            {
                offscreenIndicator.SetTarget(target);
            }
            else
            {
                offscreenIndicator.RemoveTarget();
            }
        }
    }

    private void UpdateGuide()
    {
        if (!_active)
        {
            Hide();
            return;
        }

        if (_target == null || _target.SceneObject.IsDestroyed || !_target.SceneObject.ActiveInHierarchy)
        {
            RemoveTarget();
            Hide();
            return;
        }

        var position = _target!.Position + _offset;
        if (arrow != null)
        {
            arrow.Position = position;
        }

        var distance = Vector3.Distance(_locomotion.Rigidbody.Position, position);
        var t = maxDistance <= closeDistance ? 0f : Math.Clamp((distance - closeDistance) / (maxDistance - closeDistance), 0f, 1f);
        var e = Math.Clamp(scaleCurve(t), 0f, 1f);
        if (arrowObject != null)
        {
            arrowObject.LocalScale = baseSize + ((maxDistanceSize - baseSize) * e);
        }

        var width = 1f + ((outlineWidth - 1f) * e);
        if (_targetPickup != null)
        {
            if ((nonVrHandAttractor != null && ReferenceEquals(nonVrHandAttractor.PickupHover, _targetPickup)) || _targetPickup.CheckIsGrabbed())
            {
                _targetPickup.TargetOutlineHide();
            }
            else
            {
                _targetPickup.TargetOutlineShow();
                if (_targetPickup.TargetOutlineRenderer != null)
                {
                    _targetPickup.UpdateOutlineVisuals(width, outlineColor);
                }
            }
        }

        if (distance > closeDistance)
        {
            if (_targetOutlineRenderer != null)
            {
                _targetOutlineRenderer.OutlineWidth = width;
                _targetOutlineRenderer.OutlineColor = outlineColor;
                _targetOutlineRenderer.Activate();
            }

            Show();
        }
        else
        {
            _targetOutlineRenderer?.Deactivate();
            Hide();
        }
    }

    protected override void OnStart()
    {
        if (arrow == null || arrowObject == null || arrowAnimator == null)
        {
            Log.Warning($"[TargeterService] '{Name}' has no arrow (arrow, scaled object or animator missing); the guide outlines its targets but shows no arrow.");
        }
    }

    private void SetTarget(Pickup pickup)
    {
        SetTargetPickup(pickup);
        SetTarget(pickup.Transform, false);
    }

    private void SetTargetPickup(Pickup pickup)
    {
        if (_targetPickup != null && !ReferenceEquals(_targetPickup, pickup))
        {
            _targetPickup.TargetOutlineHide();
        }

        _targetPickup = pickup;
    }

    private void Show()
    {
        if (_arrowHidden)
        {
            arrowAnimator?.SetTrigger(ShowTrigger);
        }

        _arrowHidden = false;
    }

    private void Hide()
    {
        if (!_arrowHidden)
        {
            arrowAnimator?.SetTrigger(HideTrigger);
        }

        _arrowHidden = true;
    }

    // Scene items first, then the pool's items out in the world; a later one wins only when strictly nearer.
    private Pickup? NearestItem(Func<Pickup, bool> sceneFilter, BitFlags kinds, SocketCategory? category)
    {
        var from = nonVrHandAttractor != null ? nonVrHandAttractor.Transform.Position : _locomotion.Rigidbody.Position;
        Pickup? best = null;
        var bestDistance = float.MaxValue;
        void Consider(Pickup candidate)
        {
            var d = Vector3.DistanceSquared(from, candidate.Transform.Position);
            if (best == null || d < bestDistance)
            {
                best = candidate;
                bestDistance = d;
            }
        }

        foreach (var pickup in scenePickups)
        {
            if (pickup != null && !pickup.IsDestroyed && pickup.SceneObject.ActiveInHierarchy && pickup.IsGrabbable && sceneFilter(pickup))
            {
                Consider(pickup);
            }
        }

        foreach (var (kind, list) in _pickupPooling.GetBusyItems())
        {
            if (category == null && !IsKindValue(kind, kinds))
            {
                continue;
            }

            foreach (var item in list)
            {
                var pickup = item?.Pickup;
                var socketable = item?.Socketable;
                if (pickup == null || pickup.IsDestroyed || (socketable != null && IsHeld(socketable)))
                {
                    continue;
                }

                if (category == null ? pickup.IsGrabbable : socketable != null && socketable._category == category.Value)
                {
                    Consider(pickup);
                }
            }
        }

        return best;
    }

    private static bool IsKind(Pickup pickup, BitFlags kinds) => IsKindValue(pickup, kinds);

    private static bool IsKindValue(Pickup pickup, BitFlags kinds) => IsKindValue(pickup.pickupType, kinds);

    private static bool IsKindValue(PickupTypes? kind, BitFlags kinds) =>
        kind != null && kind.Value > 0 && kind.Value < BitFlags.TotalBits && kinds.HasFlagByIndex(kind.Value);

    // Attached to a socket, unless that socket is an item stand (a shelf slot): an item on a shelf is free to take.
    private static bool IsHeld(Socketable socketable) => socketable.IsAttached && socketable.LastSocket is not ItemSocketBase;

    private static Transform? HeadOf(ActorBase? actor) =>
        actor == null || actor.IsDestroyed ? null : actor.ActorInstaller?.GetModule<BodyReferencesModule>()?._headArmatureTransform;

    private static bool HasCategory(Pickup pickup, SocketCategory category)
    {
        foreach (var socketable in pickup.SceneObject.GetComponentsInChildren<Socketable>())
        {
            if (socketable._category == category)
            {
                return true;
            }
        }

        return false;
    }
}
