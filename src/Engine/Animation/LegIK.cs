using System.Numerics;

namespace Zoo.Engine.Animation;

/// <summary>
/// A leg solver on the two-bone IK: after all frame updates it puts the limb's end on <see cref="Goal"/>, with both
/// bones stretched by <see cref="LegLengthMultiplier"/> from their lengths at its first solve (1 keeps them; the limb
/// reaches farther above 1 and less far below).
/// </summary>
public sealed class LegIK : Component
{
    public Transform? Upper;

    public Transform? Mid;

    public Transform? End;

    public Transform? Goal;

    public Transform? Hint;

    public float Weight = 1f;

    private Vector3 _midRest;
    private Vector3 _endRest;
    private float _legLengthMultiplier = 1f;
    private bool _restTaken;

    /// <summary>Scale of both bones' lengths; kept at 0.01 or more, and 1 for a non-finite value.</summary>
    public float LegLengthMultiplier
    {
        get => _legLengthMultiplier;
        set => _legLengthMultiplier = float.IsFinite(value) ? MathF.Max(value, 0.01f) : 1f;
    }

    protected internal override void OnLateUpdate() => Solve();

    /// <summary>Applies the length multiplier and solves the limb toward the goal.</summary>
    public bool Solve()
    {
        if (Upper == null || Mid == null || End == null)
        {
            return false;
        }

        if (!_restTaken)
        {
            _midRest = Mid.LocalPosition;
            _endRest = End.LocalPosition;
            _restTaken = true;
        }

        Mid.LocalPosition = _midRest * _legLengthMultiplier;
        End.LocalPosition = _endRest * _legLengthMultiplier;
        return Goal == null || TwoBoneIK.Solve(Upper, Mid, End, Goal.Position, Weight, Hint?.Position);
    }
}
