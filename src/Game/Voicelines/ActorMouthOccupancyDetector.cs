using Veltrane.VR;
using Zoo.Engine;

/// <summary>Tells whether the character's mouth socket holds an item: raised on every snap in and release.</summary>
public class ActorMouthOccupancyDetector : Component
{
    public SocketBase? mouthSocket;

    public event Action<bool>? mouthStateChanged;

    /// <summary>Whether the socket holds an item now.</summary>
    public bool IsOccupied => mouthSocket != null && mouthSocket.IsAttached;

    protected override void OnEnable()
    {
        if (mouthSocket != null)
        {
            mouthSocket.Attached += OnAttached;
            mouthSocket.Unattached += OnUnattached;
        }
    }

    protected override void OnDisable()
    {
        if (mouthSocket != null)
        {
            mouthSocket.Attached -= OnAttached;
            mouthSocket.Unattached -= OnUnattached;
        }
    }

    private void OnAttached(Socketable item, bool force) => mouthStateChanged?.Invoke(true);

    private void OnUnattached(Socketable item) => mouthStateChanged?.Invoke(false);
}
