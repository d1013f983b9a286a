using GeneralTools;

namespace Quests;

/// <summary>A task that wants an item brought to the elephant: the pickup kinds it accepts (by kind value).</summary>
public interface IBringItemTask
{
    BitFlags TargetPickupTypes { get; }
}
