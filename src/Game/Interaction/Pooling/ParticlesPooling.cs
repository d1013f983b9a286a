/*
 * Combines the base pool's claiming and locking with starting and stopping an effect. The plain
 * overloads claim and play; the lock overloads allow an influencer one locked effect per type,
 * which TryStopWithUnlock later finds by the same pair.
 */
using System.Numerics;
using GeneralTools;
using Zoo.Engine;

namespace Veltrane.VR;

/// <summary>The pool of particle effects, with play, play-with-lock and stop-with-unlock shortcuts.</summary>
public class ParticlesPooling : PoolingBase<ParticlesTypes, ParticlesPoolingItem>
{
    public bool TryPlay(ParticlesTypes type, out ParticlesPoolingItem? particlesItem, Vector3 position, Quaternion rotation, Transform? parent)
    {
        // Claimed without activation because Play returns at once on an object that is already
        // active; it sets the pose and then activates the object itself.
        if (!TryGet(type, out particlesItem, false))
        {
            return false;
        }

        particlesItem!.Play(position, rotation, parent);
        return true;
    }

    public bool TryPlay(ParticlesTypes type, out ParticlesPoolingItem? particlesItem, Transform? target, bool changeParent)
    {
        if (!TryGet(type, out particlesItem, false))
        {
            return false;
        }

        particlesItem!.Play(target, changeParent);
        return true;
    }

    public bool TryPlayWithLock(int influencer, ParticlesTypes type, out ParticlesPoolingItem? particlesItem, Vector3 position, Quaternion rotation, Transform? parent)
    {
        // An effect already locked for this influencer and type is not restarted: the result is
        // false, yet particlesItem holds that running instance. When the claim below fails, it is
        // null.
        if (TryGetLocked(influencer, type, out particlesItem))
        {
            return false;
        }

        if (!TryGet(type, out particlesItem, false))
        {
            return false;
        }

        particlesItem!.LockItem(influencer);
        particlesItem.Play(position, rotation, parent);
        return true;
    }

    public bool TryPlayWithLock(int influencer, ParticlesTypes type, out ParticlesPoolingItem? particlesItem, Transform? target, bool changeParent)
    {
        if (TryGetLocked(influencer, type, out particlesItem))
        {
            return false;
        }

        if (!TryGet(type, out particlesItem, false))
        {
            return false;
        }

        particlesItem!.LockItem(influencer);
        particlesItem.Play(target, changeParent);
        return true;
    }

    public bool TryStopWithUnlock(int influencer, ParticlesTypes type)
    {
        if (!TryGetLocked(influencer, type, out var item) || item == null)
        {
            return false;
        }

        item.UnlockItem();
        // Stop only ends emission, so the instance stays active until its live particles have died
        // out and it deactivates itself.
        item.Stop();
        return true;
    }
}
