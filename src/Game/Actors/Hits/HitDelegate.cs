using System.Numerics;
using Zoo.Engine;

/// <summary>A hit: the source object (may be missing), the world point, the impulse and the receiver's impulse trigger.</summary>
public delegate void HitDelegate(SceneObject? gameObject, Vector3 point, Vector3 impulse, float impulseTrigger);
