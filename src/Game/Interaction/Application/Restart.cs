/*
 * Times a button hold by polling: a press stores its start time, a release cancels it, and the
 * per-frame update reloads the active scene once the hold outlasts the limit.
 */
using Zoo.Engine;

namespace Veltrane.VR;

/// <summary>Reloads the active scene after the restart button has been held for <see cref="time"/> seconds.</summary>
public class Restart : Component
{
    public float time = 1f;

    private float _lastTimePressed;
    private bool _isPressed;

    public bool IsPressed => _isPressed;

    internal void OnButtonLowerPressedRight()
    {
        _lastTimePressed = Time.Time;
        _isPressed = true;
        Log.Info("PRESS");
    }

    internal void OnButtonLowerReleasedRight() => _isPressed = false;

    protected override void OnUpdate()
    {
        if (!_isPressed || !(Time.Time - _lastTimePressed > time))
        {
            return;
        }

        // Cleared before the reload, so one hold asks for one load and the next needs a new press.
        _isPressed = false;
        var active = Host.Scenes.Active;
        if (active.BuildIndex >= 0)
        {
            Host.Scenes.LoadSceneAsync(active.BuildIndex);
        }
        else
        {
            Host.Scenes.ReloadActiveScene();
        }
    }
}
