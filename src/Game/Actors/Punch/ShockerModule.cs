/*
 * Switches a shock on and off for one character and shakes its ragdoll while it lasts. The
 * _isShocked flag makes repeated switching harmless and gates the impulses in OnFixedUpdate.
 * Colours go through SetColor to the materials gathered by CopyMaterials, so both switches write
 * to the same list. Knockout is a separate request to the state machine and leaves the shock as it
 * is.
 */
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;

namespace Veltrane.Actors;

/// <summary>
/// An electric shock: the skeleton mesh shows through, the skin turns black (on the character's own material
/// copies, so no other character darkens) and every ragdoll bone jitters each physics step.
/// </summary>
public class ShockerModule : ActorModule
{
    public static readonly int TopColor = Shader.PropertyToID("_TopColor");

    public Renderer? _skeletonRenderer;
    public float _shockImpulse = 1f;
    public bool _isShocked;
    private readonly List<Material> _ownMaterials = new();

    [Inject]
    private BodyReferencesModule _bodyReferences = null!;

    [Inject]
    private RagdollModule _ragdollModule = null!;

    [Inject]
    private StateMachineModule _stateMachineModule = null!;

    public Renderer? SkeletonRenderer => _skeletonRenderer;

    public IReadOnlyList<Material> OwnMaterials => _ownMaterials;

    public override void InitializeModule() => CopyMaterials();

    public void SetShockOn()
    {
        if (_isShocked)
        {
            return;
        }

        _isShocked = true;
        _skeletonRenderer?.SceneObject.SetActive(true);
        // Opaque black is written to _TopColor; SetShockOff writes opaque white, not a remembered
        // earlier colour.
        SetColor(new Color(0f, 0f, 0f, 1f));
    }

    public void SetShockOff()
    {
        if (!_isShocked)
        {
            return;
        }

        _isShocked = false;
        _skeletonRenderer?.SceneObject.SetActive(false);
        SetColor(new Color(1f, 1f, 1f, 1f));
    }

    public void TryKnockout() => _stateMachineModule.ChangeState(ActorStates.Knockout);

    /// <summary>The skin's materials are copied once per character, before any colour is written.</summary>
    private void CopyMaterials()
    {
        // A filled list is kept, so later calls reuse the same materials; an empty one is gathered
        // again at the next call.
        if (_ownMaterials.Count > 0)
        {
            return;
        }

        foreach (var renderer in _bodyReferences.SkinRenderers)
        {
            foreach (var material in renderer.Materials)
            {
                if (material != null)
                {
                    _ownMaterials.Add(material);
                }
            }
        }
    }

    protected override void OnFixedUpdate()
    {
        if (!_isShocked)
        {
            return;
        }

        foreach (var bone in _ragdollModule.PlivetMixer.bones)
        {
            // VelocityChange disregards mass, so light and heavy bones are jolted alike. Each bone
            // gets its own random vector, and bones without a body are skipped.
            bone.rigidbody?.AddForce(Utilities.RandomVector(_shockImpulse), global::Zoo.Engine.Physics.ForceMode.VelocityChange);
        }
    }

    private void SetColor(Color color)
    {
        // Gathering here as well lets a shock start before InitializeModule has run.
        CopyMaterials();
        foreach (var material in _ownMaterials)
        {
            material.SetColor(TopColor, color);
        }
    }
}
