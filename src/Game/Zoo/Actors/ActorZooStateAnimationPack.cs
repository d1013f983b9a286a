/*
 * Chooses one entry of an animation pack from what the two hands hold, and has the pack's line
 * spoken. SetRandomState reads both hands' kinds, starts at a random entry and walks on from there
 * until one suits, leaving its index in _randomState, or -1 when none does. It then passes the
 * same sockets down to every entry and ends with a forced interrupt.
 */
using GeneralTools;
using VLQ;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>A zoo pack: enter, idle and exit states, the one entry chosen by what the hands hold, and a line spoken when chosen.</summary>
public sealed class ActorZooStateAnimationPack : ActorStateAnimationPack
{
    public int _enterState;
    public int _idleState;
    public int _exitState;
    public BitFlags _pickupTypes;
    public VoicePrompt? _voicelineID;

    [Inject]
    private ActorMouthAnimator? _actorMouthAnimator = null;

    [Inject]
    private ActorVoicelineManager? _actorVoicelineManager = null;

    public override int EnterState => _enterState;

    public override int IdleState => _idleState;

    public override int ExitState => _exitState;

    public override VoicePrompt? voicelineID => _voicelineID;

    public override BitFlags PickupTypes => _pickupTypes;

    public bool Mirror => _mirror;

    public override void SetRandomState(SocketBase? leftSocket, SocketBase? rightSocket)
    {
        var kL = HeldKinds.Of(leftSocket);
        var kR = HeldKinds.Of(rightSocket);
        if (HasStates)
        {
            if (_voicelineID is { } prompt && _actorMouthAnimator != null)
            {
                // The line is requested before the search, so it doesn't depend on an entry being
                // found.
                _actorVoicelineManager?.PlayOnActor(_actorMouthAnimator, prompt, false, true);
            }

            _randomState = Utilities.RandomBetween((0, _states.Length));
            var found = false;
            // Tries each entry once, wrapping at the end: with 3 entries and a start of 2 the
            // order is 2, 0, 1.
            for (var i = 0; i < _states.Length; i++)
            {
                var kinds = _states[_randomState].PickupTypes;
                if (kL != 0 || kR != 0)
                {
                    var hasLeft = HeldKinds.Suits(kL, kinds);
                    if (hasLeft || HeldKinds.Suits(kR, kinds))
                    {
                        // The left hand is tested first and wins when both suit. With _inverseHand
                        // false, a left match sets _mirror and a right-only match clears it.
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
                // After a full round the index is back at its start, which would look like a
                // choice, so -1 marks that nothing suited.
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
