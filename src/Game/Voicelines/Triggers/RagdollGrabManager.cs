using Veltrane.Voicelines;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

/// <summary>
/// Bystanders' lines while the player holds this character by a limb: "RagdollGrabbed" when the first limb is taken
/// (every line is cut short first), then "RagdollDragging" at most once every <see cref="delayBetweenGrabVoicelines"/>
/// seconds, never from the held character itself.
/// </summary>
public class RagdollGrabManager : Component
{
    /// <summary>
    /// The container of the character's ragdoll bodies, one child per bone, from the hips to the right foot. It
    /// stands outside the character's hierarchy (so walking never drags the bodies), and only the hand bodies carry
    /// a <see cref="Pickup"/>; every child but the last (a foot, never grabbable) is looked at, so both hands, every
    /// grabbable body part of this rig, are heard.
    /// </summary>
    public Transform? ragdollParent;

    public float delayBetweenGrabVoicelines = 4f;
    public float lastGrabTime;
    public int grabbedCount;

    [Inject]
    private ActorVoicelineManager _actorVoicelineManager = null!;

    [Inject]
    private ActorMouthAnimator _actorMouthAnimator = null!;

    // Subscribed once at start and kept for the character's life: the limbs live and die with it.
    protected override void OnStart()
    {
        if (ragdollParent == null)
        {
            Log.Error($"[RagdollGrabManager] {SceneObject.Name}: no ragdoll is authored; grabs are not heard.");
            return;
        }

        for (var i = 0; i < ragdollParent.ChildCount - 1; i++)
        {
            if (ragdollParent.GetChild(i).SceneObject.GetComponent<Pickup>() is { } limb)
            {
                limb.OnGrabEvent.Add(OnGrab);
                limb.OnDropEvent.Add(OnDrop);
            }
        }
    }

    protected override void OnUpdate()
    {
        if (grabbedCount > 0 && Time.Time - lastGrabTime > delayBetweenGrabVoicelines)
        {
            lastGrabTime = Time.Time;
            _actorVoicelineManager.PlayOnRandomActor(VoicePrompt.RagdollDragging, true, _actorMouthAnimator, 0f);
        }
    }

    private void OnGrab()
    {
        if (grabbedCount == 0)
        {
            _actorVoicelineManager.StopAllVoicelines();
            _actorVoicelineManager.PlayOnRandomActor(VoicePrompt.RagdollGrabbed, true, null, 0f);
        }

        grabbedCount++;
    }

    // A drop without a counted grab (a limb held before the character was counted) leaves the count at 0.
    private void OnDrop() => grabbedCount = Math.Max(0, grabbedCount - 1);
}
