using _Sources.Scripts.Player;
using Input.Scripts.API;
using Veltrane.VR;
using Zoo.Engine.Injection;

namespace _Sources.Scripts.Interaction;

/// <summary>
/// Owns the hit button: on each press it uses the held item when it is usable, otherwise has the attack controller
/// deliver a melee hit; then it raises <see cref="OnAttack"/> for the avatar's animation.
/// </summary>
public class PlayerAttackService : IInitializable, IDisposable
{
    [Inject]
    private IPlayerInputFacade? _playerInputFacade = null;

    [Inject]
    private PlayerAttackController? _playerAttackController = null;

    [Inject]
    private InteractionEventForwarder? _interactionEventForwarder = null;

    private IUsableItem? _usableItem;
    private Pickup? _pickup;
    private bool _subscribed;

    public PlayerAttackService()
    {
    }

    public PlayerAttackService(IPlayerInputFacade? input, PlayerAttackController? controller, InteractionEventForwarder? forwarder)
    {
        _playerInputFacade = input;
        _playerAttackController = controller;
        _interactionEventForwarder = forwarder;
    }

    public event OnAttackDelegate? OnAttack;

    /// <summary>Raised after every change of the held item (null when the hand became empty).</summary>
    public event Action<Pickup?>? HeldItemChanged;

    /// <summary>The held item, as the grabber last reported it.</summary>
    public Pickup? Pickup => _pickup;

    public IUsableItem? UsableItem => _usableItem;

    public void Initialize()
    {
        if (_subscribed || _playerInputFacade == null)
        {
            return;
        }

        _playerInputFacade.HitPressed += OnHitPressed;
        _subscribed = true;
    }

    public void Dispose()
    {
        if (_subscribed && _playerInputFacade != null)
        {
            _playerInputFacade.HitPressed -= OnHitPressed;
        }

        _subscribed = false;
    }

    /// <summary>Called by the grabber with the new held item on every grab and with null on every drop.</summary>
    public void GrabbedItemChanged(Pickup? pickup)
    {
        _pickup = pickup;
        if (pickup == null)
        {
            _usableItem = null;
        }
        else if (pickup.GetComponent<IUsableItem>() is { } usable)
        {
            _usableItem = usable;
            _interactionEventForwarder?.ShootAvailable();
        }

        HeldItemChanged?.Invoke(pickup);
    }

    /// <summary>The hit press.</summary>
    public void OnHitPressed()
    {
        var used = _usableItem != null;
        if (_usableItem != null)
        {
            _usableItem.Use();
        }
        else
        {
            _playerAttackController?.DoHit(_pickup);
        }

        OnAttack?.Invoke(_pickup, used);
    }
}
