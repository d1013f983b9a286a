using GeneralTools;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>The held kinds of a character's hands: the kind of the pooled pickup first in a hand socket, 0 for none.</summary>
public static class HeldKinds
{
    public static int Of(SocketBase? socket) =>
        socket?.GetFirst() is { } first && first.GetComponent<PickupPoolingItem>() is { } item ? item.ItemType.Value : 0;

    /// <summary>Whether a held kind suits a set of kinds: something held, a non-empty set, and the kind in it.</summary>
    public static bool Suits(int kind, BitFlags kinds) => kind is > 0 and < BitFlags.TotalBits && kinds.HasFlagByIndex(kind);

    /// <summary>Whether a set of kinds suits empty hands: none given, or every one.</summary>
    public static bool SuitsEmpty(BitFlags kinds)
    {
        var chunks = kinds.Chunks;
        bool empty = true, all = true;
        foreach (var word in chunks)
        {
            empty &= word == 0UL;
            all &= word == ulong.MaxValue;
        }

        return empty || all;
    }
}

/// <summary>A zoo animation: its animator state, its voice line, and the held kinds it suits (mirrored to the holding hand).</summary>
public sealed class ActorZooStateAnimation : ActorStateAnimation
{
    public int _state;
    public string _voicelineID = "";
    public BitFlags _pickupTypes;

    [Inject]
    private ActorVoicelineManager? _actorVoicelineManager = null;

    public override int State => _state;

    public override string voicelineID => _voicelineID;

    public override BitFlags PickupTypes => _pickupTypes;

    public bool Mirror => _mirror;

    public ActorVoicelineManager? VoicelineManager => _actorVoicelineManager;

    public override void SetRandomState(SocketBase? leftSocket, SocketBase? rightSocket)
    {
        var hasLeft = HeldKinds.Suits(HeldKinds.Of(leftSocket), _pickupTypes);
        var hasRight = HeldKinds.Suits(HeldKinds.Of(rightSocket), _pickupTypes);
        if (hasLeft || hasRight)
        {
            _mirror = hasLeft ^ _inverseHand;
        }
    }
}

/// <summary>A zoo pack: enter, idle and exit states, the one entry chosen by what the hands hold, and a line spoken when chosen.</summary>
public sealed class ActorZooStateAnimationPack : ActorStateAnimationPack
{
    public int _enterState;
    public int _idleState;
    public int _exitState;
    public BitFlags _pickupTypes;
    public string _voicelineID = "";

    [Inject]
    private ActorMouthAnimator? _actorMouthAnimator = null;

    [Inject]
    private ActorVoicelineManager? _actorVoicelineManager = null;

    public override int EnterState => _enterState;

    public override int IdleState => _idleState;

    public override int ExitState => _exitState;

    public override string voicelineID => _voicelineID;

    public override BitFlags PickupTypes => _pickupTypes;

    public bool Mirror => _mirror;

    public override void SetRandomState(SocketBase? leftSocket, SocketBase? rightSocket)
    {
        var kL = HeldKinds.Of(leftSocket);
        var kR = HeldKinds.Of(rightSocket);
        if (HasStates)
        {
            if (!string.IsNullOrWhiteSpace(_voicelineID) && _actorMouthAnimator != null)
            {
                _actorVoicelineManager?.PlayOnActor(_actorMouthAnimator, _voicelineID, false, true);
            }

            _randomState = GameRandom.Range(0, _states.Length);
            var found = false;
            for (var i = 0; i < _states.Length; i++)
            {
                var kinds = _states[_randomState].PickupTypes;
                if (kL != 0 || kR != 0)
                {
                    var hasLeft = HeldKinds.Suits(kL, kinds);
                    if (hasLeft || HeldKinds.Suits(kR, kinds))
                    {
                        _mirror = _inverseHand ^ hasLeft;
                        found = true;
                        break;
                    }
                }
                else if (HeldKinds.SuitsEmpty(kinds))
                {
                    found = true;
                    break;
                }

                _randomState = (_randomState + 1) % _states.Length;
            }

            if (!found)
            {
                _randomState = -1;
            }

            foreach (var state in _states)
            {
                state.SetRandomState(leftSocket, rightSocket);
            }
        }

        ForceInterrupt(true);
    }
}
