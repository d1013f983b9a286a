using Trelvon;
using Veltrane.Actors;
using Zoo.Engine;

namespace Zoo.Content.Actors;

/// <summary>
/// What a human character's voice hears: the mouth socket's occupancy (an item in the mouth turns lines into
/// moans), items put on or taken off its head ("Attached", "Removed" and the bystanders' "...Saw" lines), items pulled
/// out of its hands or off its belt ("Stolen"), the player dragging it by a hand, and, for SWAT, hits on the body.
/// Police and SWAT are marked so that the in-cage lines pass them by.
/// </summary>
public static class ActorVoiceParts
{
    public static void Add(SceneObject root, BodyReferencesModule references, PlivetMixer mixer, bool police, bool swat)
    {
        var mouth = root.GetComponent<ActorMouthAnimator>()!;
        mouth.IsPolice = police;
        mouth.IsSwat = swat;
        if (references.MouthSocket != null)
        {
            var detector = root.AddComponent<ActorMouthOccupancyDetector>();
            detector.mouthSocket = references.MouthSocket;
            mouth._mouthOccupancyDetector = detector;
        }

        var worn = root.AddComponent<RemoveApplyVoicelineTrigger>();
        worn._socketsToTriggerFrom.AddRange(Present(references._hatSocket, references._glassesSocket, references._maskSocket, references._noseSocket));
        var carried = root.AddComponent<StealVoicelineTrigger>();
        carried._socketsToStealFrom.AddRange(Present(references._leftHandSocket, references._rightHandSocket, references._leftBeltSocket,
            references._rightBeltSocket, references._beltSocket));
        root.AddComponent<RagdollGrabManager>().ragdollParent = mixer.ragdollContainer;
        if (swat)
        {
            root.AddComponent<SwatPunchDetector>();
        }
    }

    private static IEnumerable<Veltrane.VR.SocketBase> Present(params Veltrane.VR.SocketBase?[] sockets) => sockets.Where(s => s != null)!;
}
