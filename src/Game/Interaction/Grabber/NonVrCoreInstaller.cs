/*
 * Registers the player's parts so that other components can have them injected. InstallBindings
 * first completes the empty references from the hierarchy, then binds what it has, skipping
 * missing components without an error. The input facade, locomotion and grabber go in under their
 * interfaces, the other components under their field types. The two settings objects can be
 * resolved even when nothing was assigned.
 */
using _Sources.Scripts.Animations;
using _Sources.Scripts.Player;
using _Sources.Scripts.Records;
using Input.Scripts.API;
using Interaction;
using Player;
using Veltrane.VR.Locomotion;
using Veltrane.VR.Locomotion.States;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.VR;

/// <summary>The player's installer: binds the player's components and tuning records in the scene container.</summary>
public class NonVrCoreInstaller : InstallerComponent
{
    public Vignette? _vignette;
    public BlackScreen? _blackScreen;
    public CameraShaker? _cameraShaker;
    public BaseHandsGrabber? _handsGrabber;
    public HandsColliders? _handsColliders;
    public PlayerLocomotionSettings? playerLocomotionSettings;
    public BaseLocomotion? _locomotion;
    public LocomotionControllersTracker? _locomotionControllersTracker;
    public HeightChanger? _heightChanger;
    public BasePlayerInputFacade? _inputFacade;
    public PlayerAnimator? playerAnimator;
    public PlayerAttackController? playerAttackController;
    public PlayerCombatSettings? playerCombatSettings;
    public PlayerTransformManipulator? playerTransformManipulator;

    public override void InstallBindings(DiContainer container)
    {
        // Must come first: the bindings below test the fields for null, so a component found later
        // would not be bound.
        FillEmptyReferences();
        BindExisting(container, _cameraShaker);
        BindExisting(container, _vignette);
        BindExisting(container, _blackScreen);
        if (_inputFacade != null)
        {
            // Bound by hand because BindExisting would register the declared field type, and users
            // such as NonVrHandAttractor ask for the interface.
            container.Bind<IPlayerInputFacade>().FromInstance(_inputFacade).AsSingle().NonLazy();
        }

        if (_locomotion != null)
        {
            container.Bind<ILocomotion>().FromInstance(_locomotion).AsSingle().NonLazy();
        }

        BindExisting(container, _locomotionControllersTracker);
        if (_handsGrabber != null)
        {
            container.Bind<IHandsGrabber>().FromInstance(_handsGrabber).AsSingle().NonLazy();
        }

        BindExisting(container, _heightChanger);
        BindExisting(container, _handsColliders);
        BindExisting(container, playerAnimator);
        BindExisting(container, playerAttackController);
        // The local is what the factory captures, so replacing the field after installation has no
        // effect on the binding.
        var locomotionSettings = playerLocomotionSettings;
        // Falls back to a settings object with default values, so a request for the settings is
        // met even when none were assigned.
        container.Bind<PlayerLocomotionSettings>().FromMethod(_ => locomotionSettings ?? new PlayerLocomotionSettings()).AsSingle().Lazy();
        var combatSettings = playerCombatSettings;
        container.Bind<PlayerCombatSettings>().FromMethod(_ => combatSettings ?? new PlayerCombatSettings()).AsSingle().Lazy();
        BindExisting(container, playerTransformManipulator);
    }

    /// <summary>Empty references take the first such component under the installer's object.</summary>
    private void FillEmptyReferences()
    {
        // Assigned references win over the search, and inactive objects count too. The input
        // facade, animator, attack controller and both settings are not searched for, so they have
        // to be assigned to be used.
        _vignette ??= GetComponentInChildren<Vignette>(includeInactive: true);
        _blackScreen ??= GetComponentInChildren<BlackScreen>(includeInactive: true);
        _cameraShaker ??= GetComponentInChildren<CameraShaker>(includeInactive: true);
        _locomotion ??= GetComponentInChildren<BaseLocomotion>(includeInactive: true);
        _locomotionControllersTracker ??= GetComponentInChildren<LocomotionControllersTracker>(includeInactive: true);
        _handsGrabber ??= GetComponentInChildren<BaseHandsGrabber>(includeInactive: true);
        _heightChanger ??= GetComponentInChildren<HeightChanger>(includeInactive: true);
        _handsColliders ??= GetComponentInChildren<HandsColliders>(includeInactive: true);
        playerTransformManipulator ??= GetComponentInChildren<PlayerTransformManipulator>(includeInactive: true);
    }

    /// <summary>
    /// T is inferred from the declared type of the argument and becomes the binding key: changing a
    /// field's type also changes what others must ask for.
    /// </summary>
    private static void BindExisting<T>(DiContainer container, T? instance) where T : class
    {
        if (instance != null)
        {
            container.Bind<T>().FromInstance(instance).AsSingle().NonLazy();
        }
    }
}
