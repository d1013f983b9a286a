using GeneralTools;
using Veltrane.Audio;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Veltrane.Zoo;

/// <summary>
/// The squish a crawling bug is authored with: how fast its body squashes in a hand, the sounds and pop it makes and
/// the hand's buzz. The bug's own components do the crawling and the dying; none of them reads these values, which
/// stay on the template for a squeeze to use.
/// </summary>
public sealed class BugSquish : Component
{
    public float _squishSpeed = 10f;
    public Sound? _grabSound;
    public Sound? _squishSound;
    public ParticlesTypes? _popParticlesType;
    public float _hapticForce = 0.5f;
    public float _hapticDuration = 0.2f;
    public Pickup? _pickup;
    public Transform? _transform;
    public SkinnedMeshRenderer? _skin;

    /// <summary>How far it is squashed, 0 to 1.</summary>
    public float _progress;

    public bool _isHeld;

    protected override void OnCreate()
    {
        _transform ??= Transform;
        _pickup ??= GetComponent<Pickup>();
    }
}
