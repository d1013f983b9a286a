using Veltrane.VR;

namespace _Sources.Scripts.Interaction;

/// <summary>The attack notification: the held pickup (or null) and whether it was used.</summary>
public delegate void OnAttackDelegate(Pickup? pickup, bool usableItem);
