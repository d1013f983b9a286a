using Zoo.Engine;

namespace Veltrane.VR;

/// <summary>
/// Moves each hand object onto its current goal after all frame updates, as a locked parent constraint with one
/// source of weight 1 would: the hand takes the goal's world position and rotation.
/// </summary>
public class HandsConstraintTargeter : HandsTargeterBase
{
    public Transform? _handLeft;
    public Transform? _handRight;
    public Transform? _handGoalDefaultLeft;
    public Transform? _handGoalDefaultRight;

    private bool _constraintsActive;

    public override Transform? HandGoalDefaultLeft => _handGoalDefaultLeft;

    public override Transform? HandGoalDefaultRight => _handGoalDefaultRight;

    public override void TargetHandLeft(Transform target) => HandGoalCurrentLeft = target;

    public override void TargetHandRight(Transform target) => HandGoalCurrentRight = target;

    public override void UntargetHandLeft() => HandGoalCurrentLeft = _handGoalDefaultLeft;

    public override void UntargetHandRight() => HandGoalCurrentRight = _handGoalDefaultRight;

    protected override void OnCreate()
    {
        HandGoalCurrentLeft ??= _handGoalDefaultLeft;
        HandGoalCurrentRight ??= _handGoalDefaultRight;
        _constraintsActive = true;
    }

    protected override void OnLateUpdate()
    {
        if (!_constraintsActive)
        {
            return;
        }

        Follow(_handLeft, HandGoalCurrentLeft);
        Follow(_handRight, HandGoalCurrentRight);
    }

    private static void Follow(Transform? hand, Transform? goal)
    {
        if (hand == null || goal == null || goal.SceneObject.IsDestroyed || hand.SceneObject.IsDestroyed)
        {
            return;
        }

        hand.Position = goal.Position;
        hand.Rotation = goal.Rotation;
    }
}
