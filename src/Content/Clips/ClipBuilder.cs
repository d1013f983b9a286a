using Kessary.Utility;
using Zoo.Engine;
using Zoo.Engine.Animation;

namespace Zoo.Content.Clips;

/// <summary>
/// Authors a clip as keyframes per bone channel: rotations in Euler degrees and positions in metres, both offsets
/// from the rest pose. Keys get smooth tangents; a looping clip's tangents wrap round its end, so its cycle has no kink,
/// and a single run eases in and out at its ends.
/// </summary>
internal sealed class ClipBuilder
{
    private readonly AnimationClip _clip;

    public ClipBuilder(string name, float length, bool loop)
    {
        _clip = new AnimationClip(name, length, loop);
    }

    public AnimationClip Clip => _clip;

    public ClipBuilder Rotate(string bone, Axis axis, params (float Time, float Value)[] keys)
    {
        var channels = _clip.Bone(bone);
        var curve = Curve(keys);
        switch (axis)
        {
            case Axis.X:
                channels.RotationX = curve;
                break;
            case Axis.Y:
                channels.RotationY = curve;
                break;
            default:
                channels.RotationZ = curve;
                break;
        }

        return this;
    }

    /// <summary>A rotation held for the whole clip.</summary>
    public ClipBuilder Hold(string bone, Axis axis, float value) => Rotate(bone, axis, (0f, value), (_clip.Length, value));

    public ClipBuilder Move(string bone, Axis axis, params (float Time, float Value)[] keys) => Move(bone, axis, Curve(keys));

    /// <summary>Position keys with flat tangents: the value stays exactly on a key between equal keys (plant curves).</summary>
    public ClipBuilder MoveFlat(string bone, Axis axis, params (float Time, float Value)[] keys)
    {
        var curve = new Curve();
        foreach (var (time, value) in keys)
        {
            curve.AddKey(new Keyframe(time, value));
        }

        return Move(bone, axis, curve);
    }

    private ClipBuilder Move(string bone, Axis axis, Curve curve)
    {
        var channels = _clip.Bone(bone);
        switch (axis)
        {
            case Axis.X:
                channels.PositionX = curve;
                break;
            case Axis.Y:
                channels.PositionY = curve;
                break;
            default:
                channels.PositionZ = curve;
                break;
        }

        return this;
    }

    /// <summary>Root displacement keys (metres along the character's axes, or degrees of yaw for <see cref="Axis.Y"/> with <paramref name="yaw"/>).</summary>
    public ClipBuilder Root(Axis axis, bool yaw, params (float Time, float Value)[] keys)
    {
        var curve = Curve(keys, wrapTangents: false);
        if (yaw)
        {
            _clip.RootYaw = curve;
        }
        else if (axis == Axis.X)
        {
            _clip.RootX = curve;
        }
        else if (axis == Axis.Y)
        {
            _clip.RootY = curve;
        }
        else
        {
            _clip.RootZ = curve;
        }

        return this;
    }

    /// <summary>Steady root motion: the root covers the distance along the axis once per cycle.</summary>
    public ClipBuilder RootSpeed(Axis axis, float metresPerCycle)
    {
        var curve = Zoo.Engine.Curve.Linear(0f, 0f, _clip.Length, metresPerCycle);
        if (axis == Axis.X)
        {
            _clip.RootX = curve;
        }
        else
        {
            _clip.RootZ = curve;
        }

        return this;
    }

    public ClipBuilder Event(float time, string function, string parameter = "")
    {
        // The no-transition calls' "name;layer" is parsed here, once, instead of at every pass of the event.
        _clip.AddEvent(function == nameof(AnimatorEvents.CallNoTransition)
            ? AnimatorEvents.NoTransitionEvent(time, parameter)
            : new AnimationEvent(time, function, parameter));
        return this;
    }

    private Curve Curve((float Time, float Value)[] keys, bool wrapTangents = true)
    {
        var curve = new Curve();
        var n = keys.Length;
        var loop = wrapTangents && _clip.IsLooping && n > 2;
        for (var i = 0; i < n; i++)
        {
            float slope;
            if (n == 1)
            {
                slope = 0f;
            }
            else if (i > 0 && i < n - 1)
            {
                slope = (keys[i + 1].Value - keys[i - 1].Value) / (keys[i + 1].Time - keys[i - 1].Time);
            }
            else if (loop)
            {
                // First and last keys of a cycle share one slope through the neighbours across the seam.
                var before = keys[n - 2];
                var after = keys[1];
                slope = (after.Value - before.Value) / (after.Time + (_clip.Length - before.Time));
            }
            else
            {
                slope = 0f;
            }

            curve.AddKey(new Keyframe(keys[i].Time, keys[i].Value, slope, slope));
        }

        return curve;
    }
}
