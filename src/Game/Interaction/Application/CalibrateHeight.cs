using System.Collections;
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Interaction;

/// <summary>Moves the rig so that the camera stands at the target height, and the ground object with it.</summary>
public class CalibrateHeight : Component
{
    public float _targetCameraHeight = 1.7f;
    public Transform? _cameraOffsetObject;
    public Transform? _groundObject;

    /// <summary>The camera whose local height is measured; the main camera when left empty.</summary>
    public Camera? _camera;

    private float _groundInitialHeight;
    private Vector3 _startPosition;

    public void CalibrateRig()
    {
        var camera = _camera ?? MainCamera.Of(this);
        if (camera == null || _cameraOffsetObject == null)
        {
            Log.Warning($"[CalibrateHeight] {Name}: no camera or camera offset object; the rig is left where it is.");
            return;
        }

        var offset = _targetCameraHeight - camera.Transform.LocalPosition.Y;
        _cameraOffsetObject.Position = new Vector3(_startPosition.X, offset, _startPosition.Z);
        if (_groundObject != null)
        {
            var ground = _groundObject.Position;
            _groundObject.Position = new Vector3(ground.X, offset + _groundInitialHeight, ground.Z);
        }
    }

    /// <summary>The recentre handler: calibrates again.</summary>
    public void OnMetaRecentered() => CalibrateRig();

    protected override void OnStart() => StartRoutine(StartCalibration());

    private IEnumerator StartCalibration()
    {
        _startPosition = _cameraOffsetObject?.Position ?? Vector3.Zero;
        _groundInitialHeight = _groundObject?.Position.Y ?? 0f;
        yield return null;
        CalibrateRig();
    }
}
