using Veltrane.Actors;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// The root module of every pooled zoo character. A spawn puts the body at the spawn point, sets up its looks in a
/// fixed order and starts its first state afresh; a despawn clears the looks, gives up the character's world point
/// and hands it back to the pool.
/// </summary>
public sealed class ActorZoo : ActorBase
{
    public ActorStates _firstState = ActorStates.GoToObservePoint;

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private AnimatorModule _animatorModule = null!;

    [Inject]
    private StateMachineModule _stateMachineModule = null!;

    [Inject]
    private RagdollModule _ragdoll = null!;

    [Inject]
    private AttentionModule _attentionModule = null!;

    [Inject]
    private ActorPaintableContainerModule? _paintableContainer = null;

    [Inject]
    private EmotionsModule? _emotionsModule = null;

    [Inject]
    private HairModule? _hairModule = null;

    [Inject]
    private SkinColorModule? _skinColorModule = null;

    [Inject]
    private EyesColorModule? _eyesColorModule = null;

    [Inject]
    private SocketModule? _socketModule = null;

    [Inject]
    private ActorPersonalityModule? _actorPersonalityModule = null;

    [Inject]
    private TeethBreakerModule? _teethBreakerModule = null;

    [Inject]
    private BruisesModule? _bruisesModule = null;

    [Inject]
    private SkinShapeModule? _skinShapeModule = null;

    [Inject]
    private SkinMeshModule? _skinMeshModule = null;

    [Inject]
    private SkinOldmanModule? _skinOldmanModule = null;

    [Inject]
    private SkinEarringsModule? _skinEarringsModule = null;

    // The zoo's point registry; a character built outside the zoo has none.
    [Inject]
    private ActorWorldPoints? _worldPoints = null;

    private bool? _bodyKinematicDefault;

    public StateMachineModule StateMachine => _stateMachineModule;

    /// <summary>
    /// Makes the main body kinematic while a state stands the character still; false puts back the template's own
    /// setting (a walking body that is kinematic by make stays so).
    /// </summary>
    public void SetBodyKinematic(bool kinematic)
    {
        if (_bodyReferences.Rigidbody is not { } body)
        {
            return;
        }

        _bodyKinematicDefault ??= body.IsKinematic;
        body.IsKinematic = kinematic || _bodyKinematicDefault.Value;
    }

    public override void Spawn(Transform? spawnPoint, int actorIndex)
    {
        var position = spawnPoint?.Position ?? Transform.Position;
        var rotation = spawnPoint?.Rotation ?? Transform.Rotation;
        Transform.SetPositionAndRotation(position, rotation);
        _ragdoll.PlivetMixer.ResetBones(_animatorModule.Root, _bodyReferences.Rigidbody, position, rotation, () => base.Spawn(spawnPoint, actorIndex));
        if (!SceneObject.ActiveSelf)
        {
            // A template missing a required module stays in its pool (reported when it was built).
            return;
        }

        _actorPersonalityModule?.SetupPersonality(actorIndex);
        _skinShapeModule?.SetupFat();
        _skinEarringsModule?.SetupEarrings();
        _hairModule?.SetupHair();
        _skinColorModule?.SetupColor();
        _skinMeshModule?.SetupSkin();
        _skinOldmanModule?.SetupSkin();
        _eyesColorModule?.SetupEyes();
        _socketModule?.SetupSockets();

        // Every life starts its first state afresh, also when the last one ended in it.
        _stateMachineModule.EnterFresh(_firstState);
        _ragdoll.PlivetMixer.BeginStateTransition("walk");
        SetTemp(ActorTempValues.CanReactToDamage, true);
    }

    public override void Despawn()
    {
        _emotionsModule?.ChangeEmotion(FaceBlendshapes.None, float.PositiveInfinity, 1f);
        _paintableContainer?.ResetPaintables();
        _attentionModule.ClearTargets();
        _attentionModule.OnlyPlayer = false;
        _socketModule?.ReleaseSockets();
        _teethBreakerModule?.ResetAllTeeth();
        _bruisesModule?.ResetBruises();
        _skinOldmanModule?.ResetSkin();

        // A pooled character holds no point and no place at the cage front: the next visitor may have them.
        _worldPoints?.ReleasePoint(this);
        base.Despawn();
    }
}
