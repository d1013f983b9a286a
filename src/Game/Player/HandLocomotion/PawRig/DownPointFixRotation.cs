using Zoo.Engine;

/// <summary>Keeps the body's down point turned with the player rig.</summary>
public sealed class DownPointFixRotation : Component
{
    public Transform? _playerRig;

    protected override void OnUpdate()
    {
        if (_playerRig != null)
        {
            Transform.Rotation = _playerRig.Rotation;
        }
    }
}
