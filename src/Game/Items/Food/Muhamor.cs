using Veltrane.Audio;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo;

/// <summary>
/// A mushroom eaten piece by piece: each bite (at most one a second) hides its first piece still shown; a bite with
/// none left ends it (a pooled mushroom goes back to its pool with its pieces shown again, any other is destroyed).
/// </summary>
public sealed class Muhamor : Component, IEdibleFood
{
    public SceneObject[] _parts = Array.Empty<SceneObject>();
    public Sound? _biteSound;
    public float _biteDuration = 1f;
    private float _timer;

    [Inject]
    private AudioManager _audioManager = null!;

    public void Bite(Transform soundParent)
    {
        if (_timer < _biteDuration)
        {
            return;
        }

        _timer = 0f;
        _audioManager.PlaySound(_biteSound, soundParent);
        foreach (var part in _parts)
        {
            if (part.ActiveSelf)
            {
                part.SetActive(false);
                return;
            }
        }

        FoodEnd.Finish(SceneObject);
    }

    protected override void OnEnable()
    {
        _timer = 0f;
        foreach (var part in _parts)
        {
            part.SetActive(true);
        }
    }

    protected override void OnUpdate()
    {
        if (_timer < _biteDuration)
        {
            _timer += Time.DeltaTime;
        }
    }
}
