using Veltrane.VR;
using Zoo.Engine;

/// <summary>Tells whether the character's mouth socket holds an item: raised on every snap in and release.</summary>
public class ActorMouthOccupancyDetector : Component
{
    // Made once: the character subscribes at every arrival.
    private Action<Socketable, bool>? _onAttachedHandler;
    private Action<Socketable>? _onUnattachedHandler;

    public SocketBase? mouthSocket;

    public event Action<bool>? mouthStateChanged;

    /// <summary>Whether the socket holds an item now.</summary>
    public bool IsOccupied => mouthSocket != null && mouthSocket.IsAttached;

    protected override void OnEnable()
    {
        if (mouthSocket != null)
        {
            mouthSocket.Attached += _onAttachedHandler ??= OnAttached;
            mouthSocket.Unattached += _onUnattachedHandler ??= OnUnattached;
        }
    }

    protected override void OnDisable()
    {
        if (mouthSocket != null)
        {
            mouthSocket.Attached -= _onAttachedHandler;
            mouthSocket.Unattached -= _onUnattachedHandler;
        }
    }

    private void OnAttached(Socketable item, bool force) => mouthStateChanged?.Invoke(true);

    private void OnUnattached(Socketable item) => mouthStateChanged?.Invoke(false);
}
