using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;
using Zoo.Engine.UI;

namespace Interface;

/// <summary>
/// A screen-space arrow that points at a world target: on the target's screen point, kept within a circle around
/// the screen centre, or on that circle at the target's bearing when the target is behind the camera. It fades out
/// as the target comes near, and forgets a target whose object goes inactive.
/// </summary>
public sealed class OffscreenIndicator : Component
{
    public RectTransform? arrowUI;
    public UIImage? arrowImage;
    public float circleRadius = 150f;
    public float fadeStartDistance = 10f;
    public float fadeEndDistance = 2f;
    public bool flattenY = true;

    private Camera? _mainCamera;
    private Transform? _target;

    public Transform? Target => _target;

    public void SetTarget(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (arrowImage != null)
        {
            arrowImage.Enabled = true;
        }

        _target = target;
    }

    public void RemoveTarget()
    {
        if (arrowImage != null)
        {
            arrowImage.Enabled = false;
        }

        _target = null;
    }

    protected override void OnStart()
    {
        _mainCamera = RenderWorld.Of(Host).MainCamera;
        if (arrowImage != null)
        {
            arrowImage.Enabled = _target != null;
        }
    }

    protected override void OnUpdate()
    {
        if (_target == null)
        {
            return;
        }

        if (_target.SceneObject.IsDestroyed || !_target.SceneObject.ActiveInHierarchy)
        {
            RemoveTarget();
            return;
        }

        _mainCamera ??= RenderWorld.Of(Host).MainCamera;
        if (_mainCamera == null || arrowUI == null)
        {
            return;
        }

        var camera = _mainCamera.Transform;
        var dir = _target.Position - camera.Position;
        var forward = camera.Forward;
        var right = camera.Right;
        if (flattenY)
        {
            dir.Y = 0f;
            forward.Y = 0f;
            forward = forward.LengthSquared() > 1e-10f ? Vector3.Normalize(forward) : Vector3.UnitZ;
            right.Y = 0f;
        }

        var length = dir.Length();
        var dirN = length > 1e-5f ? dir / length : Vector3.Zero;
        var angle = MathF.Atan2(Vector3.Dot(right, dirN), Vector3.Dot(forward, dirN));
        Vector2 p;
        if (Vector3.Dot(dir, camera.Forward) > 0f && arrowUI.ParentRect is { } parent)
        {
            var screen = _mainCamera.WorldToScreenPoint(_target.Position);
            p = parent.ScreenToLocalPoint(new Vector2(screen.X, screen.Y));
            if (p.Length() > circleRadius)
            {
                p = Vector2.Normalize(p) * circleRadius;
            }
        }
        else
        {
            p = new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * circleRadius;
        }

        var step = Math.Clamp(Time.DeltaTime * 10f, 0f, 1f);
        arrowUI.AnchoredPosition = Vector2.Lerp(arrowUI.AnchoredPosition, p, step);
        var degrees = (MathF.Atan2(p.Y, p.X) * (180f / MathF.PI)) - 90f;
        arrowUI.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));

        if (arrowImage != null)
        {
            var alpha = FadeAlpha(length);
            var c = arrowImage.Color;
            arrowImage.Color = c with { A = c.A + ((alpha - c.A) * step) };
        }
    }

    /// <summary>The arrow's alpha at a distance: 1 beyond the fade start, 0 at the fade end and nearer, linear between.</summary>
    public float FadeAlpha(float distance)
    {
        if (distance > fadeStartDistance)
        {
            return 1f;
        }

        var span = fadeStartDistance - fadeEndDistance;
        return span <= 0f ? 0f : Math.Clamp((distance - fadeEndDistance) / span, 0f, 1f);
    }
}
