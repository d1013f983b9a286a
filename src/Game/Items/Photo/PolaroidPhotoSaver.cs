using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>
/// On the instant camera: keeps every photo it takes, as the next file of the photo ring (<see cref="PhotoSaver"/>),
/// read back once the frame that copied the viewfinder into the photo has been drawn.
/// </summary>
public sealed class PolaroidPhotoSaver : Component
{
    private Polaroid? _camera;
    private Action<bool>? _saved;
    private int _pending = -1;

    /// <summary>Photos written so far by this camera.</summary>
    public int Saved { get; private set; }

    protected override void OnCreate()
    {
        _camera = GetComponent<Polaroid>();
        if (_camera == null)
        {
            Log.Warning($"[Polaroid] {SceneObject.Name}: no camera on this object; no photo is kept.");
        }
    }

    protected override void OnEnable()
    {
        if (_camera != null)
        {
            _camera.OnShot += Keep;
        }
    }

    protected override void OnDisable()
    {
        if (_camera != null)
        {
            _camera.OnShot -= Keep;
        }
    }

    private void Keep(Pose shotPose, float fov)
    {
        _pending = PhotoSaver.GetPhotoCount(Host);
        PhotoSaver.SaveTextureToFile(Host, _camera!.PhotoTexture, asynchronous: true, _saved ??= OnSaved);
    }

    private void OnSaved(bool ok)
    {
        if (!ok)
        {
            return;
        }

        Saved++;
        Log.Info($"[Polaroid] The photo is kept as {PhotoSaver.PhotoPath(Host, _pending)}.");
    }
}
