using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace GeneralTools;

/// <summary>
/// Stops a group of renderers drawing (they stay enabled) once the player's agent has been outside all of the
/// listed areas for longer than <see cref="deactivationDelay"/>, and lets them draw again when it enters one.
/// </summary>
public sealed class RenderingGroupController : Component
{
    public Renderer[] renderers = Array.Empty<Renderer>();
    public List<DistanceCheckArea> distanceCheckAreas = new();
    public float deactivationDelay;
    public DistanceCheckAgent? _catAgent;

    private float _lastActivation;
    private bool _isActive;

    public bool IsGroupActive => _isActive;

    protected override void OnCreate() => _isActive = true;

    protected override void OnFixedUpdate()
    {
        var now = Time.TimeSinceLevelLoad;
        if (PlayerInListedArea())
        {
            Activate();
            _lastActivation = now;
        }
        else if (now - _lastActivation > deactivationDelay && _isActive)
        {
            Deactivate();
        }
    }

    private bool PlayerInListedArea()
    {
        if (_catAgent is null)
        {
            return false;
        }

        foreach (var area in _catAgent.Areas)
        {
            if (distanceCheckAreas.Contains(area))
            {
                return true;
            }
        }

        return false;
    }

    private void Activate()
    {
        if (_isActive)
        {
            return;
        }

        _isActive = true;
        foreach (var renderer in renderers)
        {
            if (renderer is not null)
            {
                renderer.ForceRenderingOff = false;
            }
        }
    }

    private void Deactivate()
    {
        _isActive = false;
        foreach (var renderer in renderers)
        {
            if (renderer is not null)
            {
                renderer.ForceRenderingOff = true;
            }
        }
    }
}
