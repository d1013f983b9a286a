using GeneralTools;

namespace Veltrane.VR;

/// <summary>The pool of grabbable items, keyed by pickup kind.</summary>
public class PickupPooling : PoolingBase<PickupTypes, PickupPoolingItem>
{
}
