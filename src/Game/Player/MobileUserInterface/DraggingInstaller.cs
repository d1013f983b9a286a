/*
 * Gives the container one drag source, taken from the field or else from this object and its
 * children, inactive ones included; with neither, it logs a warning and binds nothing.
 */
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>Binds the camera drag source in the scene container.</summary>
public sealed class DraggingInstaller : InstallerComponent
{
    public DraggingInputs? draggingInputs;

    public override void InstallBindings(DiContainer container)
    {
        draggingInputs ??= GetComponentInChildren<DraggingInputs>(includeInactive: true);
        if (draggingInputs == null)
        {
            Log.Warning($"[DraggingInstaller] \"{Name}\" has no dragging inputs; it is not bound");
            return;
        }

        container.Bind<DraggingInputs>().FromInstance(draggingInputs).AsSingle().NonLazy();
    }
}
