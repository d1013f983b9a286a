using GeneralTools;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>The pickup kinds quest tasks want characters to carry, and how often a spawning character gets one.</summary>
public class ActorTaskTargets : Component
{
    public BitFlags _targetPickupTypes;
    public int _targetPickupsUsingChance = 2;
    public int _targetPickupsMaxCount = 2;

    [Inject]
    private PickupPooling _pickupPooling = null!;

    public BitFlags TargetPickupTypes
    {
        get => _targetPickupTypes;
        set => _targetPickupTypes = value;
    }

    /// <summary>One chance in <see cref="_targetPickupsUsingChance"/>, while fewer than the maximum of those kinds are out.</summary>
    public bool CanUseTargetPickupTypes() =>
        Random.Range(0, Math.Max(1, _targetPickupsUsingChance)) == 0
        && !_pickupPooling.HasBusyItemsMoreThan(_targetPickupsMaxCount, _targetPickupTypes);
}
