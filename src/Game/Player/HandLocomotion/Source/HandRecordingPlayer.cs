using System.Numerics;
using Veltrane.VR.Locomotion;
using Zoo.Engine;

namespace Player;

/// <summary>
/// The hand source of the hand-driven rig: each physics step it moves the rig's raw head and hands
/// (<see cref="LocomotionRig.controllerInput"/>) to their poses in a recording, interpolated between its stamps,
/// and sets each hand's grip from the recording's grip track; the hands then measure their own velocities from the
/// pose change. A recording with a missing or non-finite value or mismatched tracks is refused with one log line:
/// the replay stops and the hands are reset.
/// </summary>
[ExecutionOrder(-30)]
public sealed class HandRecordingPlayer : Component
{
    public RecordTransformData? recording;

    public LocomotionRig? locomotionRig;

    /// <summary>Start over at the end.</summary>
    public bool loop;

    private float _time;
    private int _index;
    private bool _isPlaying;

    public bool IsPlaying => _isPlaying;

    public float PlaybackTime => _time;

    /// <summary>The reason the latest recording was refused, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Starts <paramref name="data"/> from its beginning (nothing plays when it is refused).</summary>
    public void Play(RecordTransformData? data)
    {
        recording = data;
        _time = 0f;
        _index = 0;
        _isPlaying = false;
        if (locomotionRig == null || locomotionRig.controllerInput.Head == null || locomotionRig.controllerInput.LeftHand == null
            || locomotionRig.controllerInput.RightHand == null)
        {
            Refuse("the rig has no raw head or hand to move");
            return;
        }

        Problem = Validate(data);
        if (Problem != null)
        {
            Refuse(Problem);
            return;
        }

        _isPlaying = true;
        Apply(0f);
    }

    public void Stop() => _isPlaying = false;

    /// <summary>Why a recording cannot be replayed, or null when it can.</summary>
    public static string? Validate(RecordTransformData? data)
    {
        if (data == null || data.Time.Count == 0)
        {
            return "it is empty";
        }

        if (data.Values.Count != data.Time.Count || data.Grip.Count != data.Time.Count)
        {
            return $"its tracks differ in length ({data.Time.Count} times, {data.Values.Count} poses, {data.Grip.Count} grips)";
        }

        for (var i = 0; i < data.Time.Count; i++)
        {
            if (!float.IsFinite(data.Time[i]) || (i > 0 && data.Time[i] <= data.Time[i - 1]))
            {
                return $"its time stamp {i} is not finite or not after the one before";
            }

            if (data.Values[i] is not { Length: RecordTransformData.HandValueCount } values || !AllFinite(values))
            {
                return $"its pose {i} is missing a value or holds a non-finite one";
            }

            if (data.Grip[i] is not { Length: 2 } grip || !AllFinite(grip))
            {
                return $"its grip {i} is missing a value or holds a non-finite one";
            }
        }

        return null;
    }

    protected override void OnStart()
    {
        if (recording != null && !_isPlaying && Problem == null)
        {
            Play(recording);
        }
    }

    protected override void OnFixedUpdate()
    {
        if (!_isPlaying || recording == null)
        {
            return;
        }

        _time += Time.FixedDeltaTime;
        if (_time > recording.Duration)
        {
            if (!loop)
            {
                Apply(recording.Duration);
                _isPlaying = false;
                return;
            }

            _time -= recording.Duration;
            _index = 0;
        }

        Apply(_time);
    }

    private static bool AllFinite(float[] values)
    {
        foreach (var value in values)
        {
            if (!float.IsFinite(value))
            {
                return false;
            }
        }

        return true;
    }

    private void Refuse(string reason)
    {
        Log.Warning($"[HandRecordingPlayer] \"{recording?.Name ?? "no recording"}\" cannot be replayed: {reason}; the hands are reset");
        _isPlaying = false;
        locomotionRig?.LeftHand?.ResetHand();
        locomotionRig?.RightHand?.ResetHand();
        if (locomotionRig?.LeftHand != null)
        {
            locomotionRig.LeftHand.Grip = 0f;
        }

        if (locomotionRig?.RightHand != null)
        {
            locomotionRig.RightHand.Grip = 0f;
        }
    }

    private void Apply(float time)
    {
        var data = recording!;
        while (_index < data.Time.Count - 2 && data.Time[_index + 1] <= time)
        {
            _index++;
        }

        var next = Math.Min(_index + 1, data.Time.Count - 1);
        var span = data.Time[next] - data.Time[_index];
        var t = span > 0f ? Math.Clamp((time - data.Time[_index]) / span, 0f, 1f) : 0f;
        var a = data.Values[_index];
        var b = data.Values[next];
        var input = locomotionRig!.controllerInput;
        input.Head!.LocalPosition = Lerp(a, b, 0, t);
        input.LeftHand!.LocalPosition = Lerp(a, b, 3, t);
        input.RightHand!.LocalPosition = Lerp(a, b, 6, t);
        if (locomotionRig.LeftHand != null)
        {
            locomotionRig.LeftHand.Grip = Mathx.LerpUnclamped(data.Grip[_index][0], data.Grip[next][0], t);
        }

        if (locomotionRig.RightHand != null)
        {
            locomotionRig.RightHand.Grip = Mathx.LerpUnclamped(data.Grip[_index][1], data.Grip[next][1], t);
        }
    }

    private static Vector3 Lerp(float[] a, float[] b, int at, float t) =>
        Vector3.Lerp(new Vector3(a[at], a[at + 1], a[at + 2]), new Vector3(b[at], b[at + 1], b[at + 2]), t);
}
