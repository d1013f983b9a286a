using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Interface;

/// <summary>
/// Keeps the on-screen action info button over a world target: <see cref="Show"/> stores the target and shows the
/// button with the action's icon; each frame while a target is stored the button follows the target's position on
/// screen. <see cref="Hide"/> forgets the target and hides the button.
/// </summary>
public class InfoButtonService : Component
{
    /// <summary>The button's object, shown and hidden with the target (optional).</summary>
    public SceneObject? _buttonObject;

    /// <summary>Icon objects by action (index = <see cref="ActionType"/> value); only the current one is shown.</summary>
    public SceneObject?[] _icons = Array.Empty<SceneObject?>();

    private Transform? _target;

    public bool IsShown => _target != null;

    public ActionType CurrentAction { get; private set; }

    public Transform? Target => _target;

    /// <summary>The target's position in screen pixels (origin bottom left) as of the last frame.</summary>
    public Vector3 ScreenPosition { get; private set; }

    /// <summary>Raised after every show or hide.</summary>
    public event Action? Changed;

    public void Show(ActionType actionType, Transform? target)
    {
        if (target == null)
        {
            Hide();
            return;
        }

        var changed = !ReferenceEquals(_target, target) || CurrentAction != actionType;
        _target = target;
        CurrentAction = actionType;
        _buttonObject?.SetActive(true);
        for (var i = 0; i < _icons.Length; i++)
        {
            _icons[i]?.SetActive(i == (int)actionType);
        }

        Follow();
        if (changed)
        {
            Changed?.Invoke();
        }
    }

    public void Hide()
    {
        var changed = _target != null;
        _target = null;
        _buttonObject?.SetActive(false);
        if (changed)
        {
            Changed?.Invoke();
        }
    }

    protected override void OnCreate() => _buttonObject?.SetActive(false);

    protected override void OnLateUpdate()
    {
        if (_target != null && _target.SceneObject.IsDestroyed)
        {
            Hide();
            return;
        }

        Follow();
    }

    private void Follow()
    {
        if (_target == null)
        {
            return;
        }

        var camera = RenderWorld.Of(Host).MainCamera;
        if (camera != null)
        {
            ScreenPosition = camera.WorldToScreenPoint(_target.Position);
        }
    }
}
