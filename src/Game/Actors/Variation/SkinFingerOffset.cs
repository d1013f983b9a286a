using GeneralTools;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>Fixed finger offsets added to the animated pose after every animation update.</summary>
public class SkinFingerOffset : Component
{
    // Made once: the call is registered again at every enable.
    private Action<float>? _applyCall;

    public ActorFingerOffset[] _fingers = Array.Empty<ActorFingerOffset>();

    private UpdateHandle? _handle;

    [Inject]
    private PersistentUpdateService _persistentUpdateService = null!;

    public void Apply(float deltaTime = 0f)
    {
        foreach (var finger in _fingers)
        {
            if (finger.Transform != null)
            {
                finger.Transform.LocalPosition += finger.Offset;
            }
        }
    }

    protected override void OnCreate() => _handle = _persistentUpdateService.CreateUpdateHandle(this);

    protected override void OnEnable() => _persistentUpdateService.RegisterUpdate(PersistentUpdateType.Late, _applyCall ??= Apply, _handle!, true);

    protected override void OnDisable() => _persistentUpdateService.RemoveUpdate(PersistentUpdateType.Late, _handle!);
}
