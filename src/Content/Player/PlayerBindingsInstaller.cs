using _Sources.Scripts.Animations;
using _Sources.Scripts.Records;
using Input.Scripts.API;
using Interaction;
using Player;
using Veltrane.VR;
using Veltrane.VR.Locomotion;
using Veltrane.VR.Locomotion.States;
using Zoo.Content.Input;
using Zoo.Engine;
using Zoo.Engine.Input;
using Zoo.Engine.Injection;

namespace Zoo.Content.Player;

/// <summary>
/// Binds the player's own components in the scene container (input facade, body, rig services, animator,
/// teleport, tuning records) while the interaction core's player installer, which also binds the grabber and the
/// screen effects, is not part of the build. Empty references are filled with the first such component under the
/// installer's object; what is still missing is logged and left unbound.
/// </summary>
public sealed class PlayerBindingsInstaller : InstallerComponent
{
    public Vignette? _vignette;

    public BlackScreen? _blackScreen;

    public CameraShaker? _cameraShaker;

    public PlayerLocomotionSettings playerLocomotionSettings = new();

    public BaseLocomotion? _locomotion;

    public LocomotionControllersTracker? _locomotionControllersTracker;

    public HeightChanger? _heightChanger;

    /// <summary>The input facade object.</summary>
    public BasePlayerInputFacade? _inputFacade;

    public PlayerAnimator? playerAnimator;

    public PlayerCombatSettings playerCombatSettings = new();

    public PlayerTransformManipulator? playerTransformManipulator;

    public override void InstallBindings(DiContainer container)
    {
        _locomotion ??= GetComponentInChildren<BaseLocomotion>(includeInactive: true);
        _locomotionControllersTracker ??= GetComponentInChildren<LocomotionControllersTracker>(includeInactive: true);
        _heightChanger ??= GetComponentInChildren<HeightChanger>(includeInactive: true);
        _inputFacade ??= GetComponentInChildren<BasePlayerInputFacade>(includeInactive: true);
        playerAnimator ??= GetComponentInChildren<PlayerAnimator>(includeInactive: true);
        playerTransformManipulator ??= GetComponentInChildren<PlayerTransformManipulator>(includeInactive: true);

        _vignette ??= GetComponentInChildren<Vignette>(includeInactive: true);
        _blackScreen ??= GetComponentInChildren<BlackScreen>(includeInactive: true);
        _cameraShaker ??= GetComponentInChildren<CameraShaker>(includeInactive: true);

        BindExisting(container, _cameraShaker, "camera shaker");
        BindExisting(container, _vignette, "vignette");
        BindExisting(container, _blackScreen, "black screen");
        BindExisting<IPlayerInputFacade>(container, _inputFacade, "input facade");
        BindExisting<ILocomotion>(container, _locomotion, "body controller");
        BindExisting(container, _locomotionControllersTracker, "controllers tracker");
        BindExisting(container, _heightChanger, "height changer");
        BindExisting(container, playerAnimator, "player animator");
        container.Bind<PlayerLocomotionSettings>().FromInstance(playerLocomotionSettings).Lazy();
        container.Bind<PlayerCombatSettings>().FromInstance(playerCombatSettings).Lazy();
        container.Bind<InputActionAsset>().FromMethod(_ => GameControlsAsset.Create()).Lazy();
        BindExisting(container, playerTransformManipulator, "transform manipulator");
    }

    private void BindExisting<T>(DiContainer container, T? instance, string role)
        where T : class
    {
        if (instance == null)
        {
            Log.Warning($"[PlayerBindingsInstaller] \"{Name}\" has no {role}; it is not bound");
            return;
        }

        container.Bind<T>().FromInstance(instance).AsSingle().NonLazy();
    }
}
