/*
 * Casts a ray from the hand every physics step and keeps the hit for Click, which can come between
 * steps. Hover and Unhover go to a ButtonRayUI only when the object under the ray changes, not on
 * each step. The shown length follows the hit distance.
 */
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Veltrane.VR;

/// <summary>A pointer ray cast from a hand each physics step: it hovers the ray button it hits and shows its length.</summary>
public class HandRayUI : Component
{
    public const float MaxDistance = 100f;

    public Transform? _rayOrigin;
    public LineRenderer? _line;
    public int _layerMask = PhysicsWorld.AllLayers;
    public HandType _handType;

    private RaycastHit _hit;
    private bool _hasHit;
    private ButtonRayUI? _lastButton;
    /// <summary>
    /// Remembers objects without a button too, so resting on a wall does not repeat the component
    /// lookup each step.
    /// </summary>
    private SceneObject? _lastObject;

    /// <summary>The ray button hovered now, or none.</summary>
    public ButtonRayUI? HoveredButton => _lastButton;

    /// <summary>The length the ray shows.</summary>
    public float ShownLength { get; private set; } = 1f;

    /// <summary>Clicks the ray button under the last hit.</summary>
    public void Click()
    {
        // The hit dates from the last physics step, and its collider may have been destroyed
        // since.
        if (_hasHit && _hit.Collider != null && !_hit.Collider.IsDestroyed)
        {
            _hit.Collider.GetComponent<ButtonRayUI>()?.Click();
        }
    }

    protected override void OnFixedUpdate()
    {
        var origin = _rayOrigin ?? Transform;
        var world = PhysicsWorld.Of(Host);
        _hasHit = world.Raycast(origin.Position, origin.Forward, out _hit, MaxDistance, _layerMask);
        if (_hasHit && _hit.Collider != null)
        {
            ShownLength = _hit.Distance;
            var hitObject = _hit.Collider.SceneObject;
            if (_lastObject == null || !ReferenceEquals(hitObject, _lastObject))
            {
                _lastObject = hitObject;
                // The old button is released before the new one is hovered, so this ray never
                // counts on two buttons.
                _lastButton?.Unhover(this);
                _lastButton = null;
                var button = _hit.Collider.GetComponent<ButtonRayUI>();
                if (button != null)
                {
                    _lastButton = button;
                    button.Hover(this);
                }
            }
        }
        else
        {
            // Forgetting the object lets the ray hover the same button again when it returns after
            // a miss.
            _lastObject = null;
            _lastButton?.Unhover(this);
            _lastButton = null;
            ShownLength = 1f;
        }

        // Point 1 is the far end, so the line needs at least two points; a hit at 3.5 puts it at
        // (0, 0, 3.5).
        if (_line != null && _line.PositionCount > 1)
        {
            _line.SetPosition(1, new Vector3(0f, 0f, 1f) * ShownLength);
        }
    }
}
