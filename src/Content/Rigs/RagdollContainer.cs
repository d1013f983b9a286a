using Zoo.Engine;

namespace Zoo.Content.Rigs;

/// <summary>
/// Keeps a character's ragdoll bodies outside its moving hierarchy: the container leaves the character when the
/// character is created (so root motion never drags the bodies) and is switched on, off and destroyed with it.
/// </summary>
public sealed class RagdollContainer : Component
{
    public SceneObject? _container;

    protected override void OnCreate() => _container?.Transform.SetParent(null, worldPositionStays: true);

    protected override void OnEnable() => _container?.SetActive(true);

    protected override void OnDisable()
    {
        if (_container != null && !_container.IsDestroyed)
        {
            _container.SetActive(false);
        }
    }

    protected override void OnDestroy() => _container?.Destroy();
}
