/*
 * Registers a rig's components with the dependency injection container. InstallBindings first
 * fills each empty reference by searching this object's hierarchy, then binds what it has as
 * ready-made single instances. A component neither assigned nor found is skipped silently, so this
 * installer adds no binding for it.
 */
using Interaction;
using Player;
using Veltrane.VR.Locomotion;
using Zoo.Engine.Injection;

namespace Veltrane.VR;

/// <summary>The installer of a player rig template that uses the hand rig's services.</summary>
public class VRCoreInstaller : InstallerComponent
{
    public Vignette? _vignette;
    public BlackScreen? _blackScreen;
    public CameraShaker? _cameraShaker;
    public HandsColliders? _handsColliders;
    public BaseHandsGrabber? _handsGrabber;
    public BaseLocomotion? _locomotion;
    public LocomotionControllersTracker? _locomotionControllersTracker;
    public HeightChanger? _heightChanger;

    public override void InstallBindings(DiContainer container)
    {
        // An assigned reference wins; the search runs only for null ones and includes inactive
        // objects, so a part that starts disabled is still found.
        _vignette ??= GetComponentInChildren<Vignette>(includeInactive: true);
        _blackScreen ??= GetComponentInChildren<BlackScreen>(includeInactive: true);
        _cameraShaker ??= GetComponentInChildren<CameraShaker>(includeInactive: true);
        _handsColliders ??= GetComponentInChildren<HandsColliders>(includeInactive: true);
        _handsGrabber ??= GetComponentInChildren<BaseHandsGrabber>(includeInactive: true);
        _locomotion ??= GetComponentInChildren<BaseLocomotion>(includeInactive: true);
        _locomotionControllersTracker ??= GetComponentInChildren<LocomotionControllersTracker>(includeInactive: true);
        _heightChanger ??= GetComponentInChildren<HeightChanger>(includeInactive: true);
        Bind(container, _cameraShaker);
        Bind(container, _vignette);
        Bind(container, _blackScreen);
        Bind(container, _handsColliders);
        // Bound by hand because the helper would register it under the field's type,
        // BaseHandsGrabber, and not under IHandsGrabber.
        if (_handsGrabber != null)
        {
            container.Bind<IHandsGrabber>().FromInstance(_handsGrabber).AsSingle().NonLazy();
        }

        if (_locomotion != null)
        {
            container.Bind<ILocomotion>().FromInstance(_locomotion).AsSingle().NonLazy();
        }

        Bind(container, _locomotionControllersTracker);
        Bind(container, _heightChanger);
    }

    /// <summary>
    /// T comes from the field's declared type, so that type, not the runtime class, is the key
    /// consumers must ask for.
    /// </summary>
    private static void Bind<T>(DiContainer container, T? instance) where T : class
    {
        if (instance != null)
        {
            container.Bind<T>().FromInstance(instance).AsSingle().NonLazy();
        }
    }
}
