using System.Numerics;
using Veltrane.Actors;
using Veltrane.Voicelines;
using GeneralTools;
using Veltrane.VR;
using Veltrane.VR.Locomotion;
using Zoo.Engine;
using Zoo.Engine.Animation;
using Zoo.Engine.Audio;
using Zoo.Engine.Physics;
using Zoo.Game.Tests.Actors.Face;

namespace Zoo.Game.Tests.Voicelines;

/// <summary>
/// The voice-line service with a player's head at (0, 1.6, 0) looking along +Z, short tone clips (three per prompt
/// and voice, 0.5 to 0.7 s) for the prompts asked for, and speakers placed where a test wants them. Every line a
/// mouth is handed is recorded in <see cref="Heard"/> with its time.
/// </summary>
internal sealed class VoiceWorld : IDisposable
{
    public static readonly Vector3 HeadPosition = new(0f, 1.6f, 0f);

    /// <summary>The centre of the player's cage, a 4 x 2 x 2 m box (characters stand in it between z 4 and 6).</summary>
    public static readonly Vector3 CageCentre = new(0f, 0.5f, 5f);

    private VoiceWorld(FaceWorld face, Transform head, Player.TestInputFacade input)
    {
        Face = face;
        Head = head;
        Input = input;
        Voices.LineStarted += (mouth, prompt) => Heard.Add((Face.Host.Time.Time, mouth, prompt));
    }

    public FaceWorld Face { get; }

    public Transform Head { get; }

    /// <summary>The player's buttons.</summary>
    public Player.TestInputFacade Input { get; }

    public HeadlessHost Host => Face.Host;

    public Scene Scene => Face.Scene;

    public ActorVoicelineManager Voices => Face.Voices;

    public List<(float Time, ActorMouthAnimator Mouth, VoicePrompt Prompt)> Heard { get; } = new();

    public IEnumerable<VoicePrompt> HeardPrompts => Heard.Select(h => h.Prompt);

    public static VoiceWorld Build(params VoicePrompt[] prompts)
    {
        Transform head = null!;
        Player.TestInputFacade input = null!;
        var face = FaceWorld.Build((world, scene, bindings) =>
        {
            input = scene.CreateObject("Input").AddComponent<Player.TestInputFacade>();
            bindings.Bind<Input.Scripts.API.IPlayerInputFacade>(input);
            var player = scene.CreateObject("Player");
            var body = player.AddComponent<TestPlayerBody>();
            var rig = player.AddComponent<LocomotionRig>();
            head = scene.CreateObject("Head", player.Transform).Transform;
            head.Position = HeadPosition;
            rig.headTransform = head;
            body.Rig = rig;
            bindings.Override<ILocomotion>(body);

            var cage = scene.CreateObject("Monkey Zone");
            cage.Transform.Position = CageCentre;
            cage.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 2f);
            var zone = cage.AddComponent<Veltrane.Zoo.Actors.Zone>();
            zone._zoneName = Veltrane.Zoo.Actors.ZoneName.MonkeyZone;
            world.Zones._zones = new[] { zone };
        });
        var database = face.Voices.voiceLineDatabase;
        foreach (var voice in face.Voices.voices)
        {
            foreach (var prompt in prompts)
            {
                for (var i = 0; i < 3; i++)
                {
                    database.voiceLines.Add(new VoiceLineEntry(voice.voiceID, prompt.ToString(), AudioClip.Tone($"{prompt}{i}{voice.voiceID}", 220f + 40f * i, 0.5f + 0.1f * i)));
                }
            }
        }

        database.Initialize();
        return new VoiceWorld(face, head, input);
    }

    /// <summary>A speaking character whose jaw stands at <paramref name="jaw"/>, with idle and knock-out states.</summary>
    public ActorMouthAnimator Speaker(string name, Vector3 jaw, ActorCharacter character = ActorCharacter.Neutral, Action<SceneObject, ActorMouthAnimator>? extra = null)
    {
        var built = Face.Character(name, (root, refs) =>
        {
            root.Transform.Position = jaw - new Vector3(0f, 1.6f, 0f);
            root.GetComponent<ActorCullingModule>()!.alwaysVisible = true;
            var animator = root.AddComponent<Animator>();
            root.AddComponent<AnimatorModule>()._animator = animator;
            root.AddComponent<StateMachineModule>()._firstState = ActorStates.Idle;
            root.AddComponent<TestState>().Id = ActorStates.Idle;
            root.AddComponent<TestState>().Id = ActorStates.Knockout;
            var personality = root.AddComponent<ActorPersonalityModule>();
            personality._randomEmotion = false;
            personality._actorCharacter = character;
            var voice = FaceWorld.AddVoice(root, refs);

            extra?.Invoke(root, voice);
        });
        Host.StepFrame();
        return built.Module<ActorMouthAnimator>();
    }

    /// <summary>A socket of <paramref name="category"/> whose attaches and releases a test drives by hand.</summary>
    public TestSocket Socket(string name, Vector3 position, SocketCategory category, Transform? parent = null)
    {
        var o = Scene.CreateObject(name, parent);
        o.SetActive(false);
        o.Transform.Position = position;
        var detector = o.AddComponent<SphereCollider>();
        detector.Radius = 0.1f;
        detector.IsTrigger = true;
        var socket = o.AddComponent<TestSocket>();
        socket._detectorArea = detector;
        socket._category = BitFlags.FromIndices((int)category);
        o.SetActive(true);
        return socket;
    }

    /// <summary>A light box item with a grip and a socketable of <paramref name="category"/>.</summary>
    public Socketable Item(string name, Vector3 position, SocketCategory category)
    {
        var o = Scene.CreateObject(name);
        o.SetActive(false);
        o.Transform.Position = position;
        o.AddComponent<Rigidbody>().UseGravity = false;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.05f);
        o.AddComponent<Pickup>();
        o.AddComponent<GripFixed>();
        o.AddComponent<Socketable>()._category = category;
        o.SetActive(true);
        return o.GetComponent<Socketable>()!;
    }

    /// <summary>Lines started since <paramref name="from"/> (game time), in order.</summary>
    public List<(float Time, ActorMouthAnimator Mouth, VoicePrompt Prompt)> HeardSince(float from) => Heard.Where(h => h.Time >= from).ToList();

    public void Dispose() => Face.Dispose();

    /// <summary>A socket that a test fills and empties as the player's hand would (not forced) or as code does (forced).</summary>
    internal sealed class TestSocket : Socket
    {
        public void Put(Socketable item) => Attach(item, false, null);

        public void Take(Socketable item) => Unattach(item, false);
    }

    /// <summary>A state that only names its id.</summary>
    internal sealed class TestState : StateBase
    {
        public ActorStates Id;

        public override ActorStates StateID => Id;

        public override void OnInitializeState()
        {
        }

        public override void OnDestroyState()
        {
        }

        public override void OnStartState()
        {
        }

        public override void OnUpdateState()
        {
        }

        public override void OnEndState()
        {
        }
    }
}
