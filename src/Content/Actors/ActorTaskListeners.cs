using Quests;
using Veltrane.Actors;
using Veltrane.VR;
using Veltrane.Zoo;
using Zoo.Engine;
using Zoo.Engine.Animation;

namespace Zoo.Content.Actors;

/// <summary>
/// The quest listeners a zoo character carries, so the elephant's tasks hear it: body hits by items, head hits,
/// items pulled out of its sockets, and items put into its hands, mouth, mask, glasses, nose, hat, belts and cuffs.
/// </summary>
public static class ActorTaskListeners
{
    public static void Add(SceneObject root, ActorBase actor, BodyReferencesModule references, RagdollHitReciever head, RagdollHitReciever body)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(references);
        ArgumentNullException.ThrowIfNull(head);
        ArgumentNullException.ThrowIfNull(body);
        root.AddComponent<TaskHitListenerModule>().BodyHitReciever = body;

        // The head's own bone receivers, not its aggregate: every head hit counts.
        var headHits = root.AddComponent<TaskHitBodyPartListenerModule>();
        headHits.Bone = (int)HumanBone.Head;
        headHits.Actor = actor;
        foreach (var receiver in head.Hits)
        {
            headHits.HitRecievers.Add(receiver);
        }

        root.AddComponent<TaskStealItemListenerModule>().BodyReferences = references;
        Gifts(root, TaskGiveItemSocket.Hand, references._leftHandSocket, references._rightHandSocket);
        Gifts(root, TaskGiveItemSocket.Mouth, references._mouthSocket);

        // Glasses sit where a mask does: a gift on the face counts as a mask gift.
        Gifts(root, TaskGiveItemSocket.Mask, references._maskSocket, references._glassesSocket);
        Gifts(root, TaskGiveItemSocket.Nose, references._noseSocket);
        Gifts(root, TaskGiveItemSocket.Hat, references._hatSocket);
        Gifts(root, TaskGiveItemSocket.Belt, references._beltSocket, references._leftBeltSocket, references._rightBeltSocket);
        Gifts(root, TaskGiveItemSocket.Cuffs, references._leftHandcuffsSocket, references._rightHandcuffsSocket);
    }

    private static void Gifts(SceneObject root, TaskGiveItemSocket kind, params SocketBase?[] sockets)
    {
        var listener = root.AddComponent<TaskGiveItemToActorListenerModule>();
        listener.SocketType = kind;
        foreach (var socket in sockets)
        {
            if (socket != null)
            {
                listener.Sockets.Add(socket);
            }
        }
    }
}
