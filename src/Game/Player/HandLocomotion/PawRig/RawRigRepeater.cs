using Zoo.Engine;

/// <summary>Keeps its object on the raw rig's local pose each physics step.</summary>
public sealed class RawRigRepeater : Component
{
    public Transform? _rawRig;

    protected override void OnFixedUpdate()
    {
        if (_rawRig != null)
        {
            Transform.SetLocalPositionAndRotation(_rawRig.LocalPosition, _rawRig.LocalRotation);
        }
    }
}
