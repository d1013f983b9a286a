using System.Collections;
using System.Numerics;
using Veltrane.Actors;
using Veltrane.Voicelines;
using Veltrane.VR.Locomotion;
using Veltrane.Zoo.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>
/// Now and then, characters standing in the player's cage say they are scared (neutral) or curl up (cowards), and
/// characters outside who see someone in the cage say so; brave characters, police and SWAT say nothing. One pass
/// walks the characters from the nearest to the player (those in front of the player's view when any are), and
/// each mouth ends the pass with a chance of 3 in 10.
/// </summary>
public class InCageVoicelineTrigger : Component
{
    private static readonly ZoneName[] Cage = [ZoneName.MonkeyZone];

    public float _minVoicelineDelay = 3f;
    public float _maxVoicelineDelay = 8f;
    public VoicePrompt _inCageScaredVoicelineIDRunning = VoicePrompt.InCageScared;
    public VoicePrompt _inCageCurledVoicelineIDIdle = VoicePrompt.InCageCurled;
    public VoicePrompt _inCageSawVoicelineID = VoicePrompt.SeeInCage;

    /// <summary>Draws an integer in [0, n) in place of the game's random source (a test's repeatable draw).</summary>
    public Func<int, int>? Draw;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    private ILocomotion _locomotion = null!;

    [Inject]
    private Zones _zones = null!;

    private readonly List<ActorMouthAnimator> _pass = new();
    private readonly List<ActorMouthAnimator> _inFront = new();

    /// <summary>Every mouth of the scene, as the voice-line manager gathers them (mouths join it when they are created).</summary>
    private IReadOnlyList<ActorMouthAnimator> _actorMouthAnimators = Array.Empty<ActorMouthAnimator>();

    protected override void OnStart()
    {
        _actorMouthAnimators = _actorVoicelineManager.Mouths;
        StartRoutine(Speak());
    }

    /// <summary>The mouths one pass walks, nearest to the player first (only those in front when any are); the list is reused.</summary>
    public List<ActorMouthAnimator> PassList()
    {
        _pass.Clear();
        _inFront.Clear();
        var head = _locomotion.Rig.HeadTransform;
        foreach (var mouth in _actorMouthAnimators)
        {
            if (!mouth.SceneObject.ActiveInHierarchy || mouth.IsPolice || mouth.IsSwat)
            {
                continue;
            }

            // Insertion by distance keeps equal distances in gathering order, as a stable sort does.
            var distance = Vector3.Distance(head.Position, mouth.Transform.Position);
            var at = _pass.Count;
            while (at > 0 && Vector3.Distance(head.Position, _pass[at - 1].Transform.Position) > distance)
            {
                at--;
            }

            _pass.Insert(at, mouth);
        }

        foreach (var mouth in _pass)
        {
            if (InFront(head, mouth))
            {
                _inFront.Add(mouth);
            }
        }

        return _inFront.Count > 0 ? _inFront : _pass;
    }

    private IEnumerator Speak()
    {
        while (true)
        {
            yield return Wait.Seconds(Delay());
            var pass = PassList();
            var inCage = 0;
            foreach (var mouth in pass)
            {
                inCage += InCage(mouth) ? 1 : 0;
            }

            for (var i = 0; i < pass.Count; i++)
            {
                var mouth = pass[i];
                if (InCage(mouth))
                {
                    VoicePrompt? prompt = mouth.GetActorCharacter() switch
                    {
                        ActorCharacter.Neutral => _inCageScaredVoicelineIDRunning,
                        ActorCharacter.Coward => _inCageCurledVoicelineIDIdle,
                        _ => null,
                    };
                    if (prompt != null)
                    {
                        _actorVoicelineManager.PlayOnActor(mouth, prompt.Value, true, false);
                        yield return Wait.Seconds(Delay());
                    }
                }
                else if (inCage > 0)
                {
                    _actorVoicelineManager.PlayOnActor(mouth, _inCageSawVoicelineID, true, false);
                    yield return Wait.Seconds(Delay());
                }

                if (Roll(10) < 3)
                {
                    break;
                }
            }
        }
    }

    private float Delay() => Random.Range(_minVoicelineDelay, _maxVoicelineDelay);

    private bool InCage(ActorMouthAnimator mouth) =>
        mouth.bodyPosition != null && _zones.CheckZone(mouth.bodyPosition.Position, Cage);

    private static bool InFront(Transform head, ActorMouthAnimator mouth)
    {
        var offset = (mouth.JawTransform ?? mouth.Transform).Position - head.Position;
        var length = offset.Length();
        return length > 1e-5f && Vector3.Dot(head.Forward, offset / length) > 0.5f;
    }

    private int Roll(int count) => Draw?.Invoke(count) ?? Random.Range(0, count);
}
