namespace GeneralTools;

/// <summary>Told when an activity controller wakes its object and when it puts it to sleep.</summary>
public interface IActivationHandler
{
    void OnActivateObject();

    void OnDeactivateObject();
}
