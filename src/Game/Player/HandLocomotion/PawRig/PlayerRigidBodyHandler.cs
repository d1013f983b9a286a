/*
 * Controls how quickly the player's body slows down by writing a single drag value to its
 * Rigidbody. The setters, the jump and the timed coroutines all go through SetDrag, so the last
 * writer wins, and a pending move action has to be stopped before it can put the idle drag back.
 * The air brake and the freeze change the IdleDrag or MoveDrag field for a while and then restore
 * the value they saved. Without a Rigidbody, drag, gravity and jump calls do nothing.
 */
using System.Collections;
using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Physics;

/// <summary>The paw rig body's drag modes, jump impulse, gravity switch, air brake and short freezes.</summary>
public sealed class PlayerRigidBodyHandler : Component
{
    public Rigidbody? PlayerRigidbody;

    public float IdleDrag;

    public float MoveDrag;

    public float JumpDrag;

    public float FallDrag;

    public float MoveActionDuration;

    public float JumpActionDuration;

    public PlayerBody? _playerBody;

    public RoutineHandle MoveAction;

    public RoutineHandle JumpAction;

    protected override void OnCreate() => PlayerRigidbody = GetComponent<Rigidbody>();

    protected override void OnStart()
    {
        // These assignments replace whatever the public fields held before start, so other values
        // must be set after OnStart has run.
        IdleDrag = 0.2f;
        MoveDrag = 1f;
        JumpDrag = 2f;
        FallDrag = 2f;
        MoveActionDuration = 0.01f;
        JumpActionDuration = 1f;
    }

    public void Jump(Vector3 impulse)
    {
        // A move action still running would switch to IdleDrag when its time ends and so cancel
        // the jump drag set next.
        MoveAction.Stop();
        SetDrag(JumpDrag);
        PlayerRigidbody?.AddForce(impulse, ForceMode.VelocityChange);
    }

    public void EnableMoveActionDrag()
    {
        JumpAction.Stop();
        MoveAction.Stop();
        MoveAction = StartRoutine(MoveActionDrag());
    }

    public void SetJumpDrag() => SetDrag(JumpDrag);

    public void SetMoveDrag() => SetDrag(MoveDrag);

    public void SetIdleDrag() => SetDrag(IdleDrag);

    public void SetFallDrag() => SetDrag(FallDrag);

    public void DisableGravity() => SetGravity(false);

    public void EnableGravity() => SetGravity(true);

    public IEnumerator JumpActionDragCoroutine(bool isOnGroundAwait)
    {
        SetDrag(JumpDrag);
        if (isOnGroundAwait)
        {
            // The body can still count as grounded just after take-off, so the ground check begins
            // only after 0.2 s. With no _playerBody the condition is true at once.
            yield return Wait.Seconds(0.2f);
            yield return Wait.Until(() => _playerBody?.IsOnGround ?? true);
        }
        else
        {
            yield return Wait.Seconds(JumpActionDuration);
        }

        SetDrag(IdleDrag);
    }

    /// <summary>Brakes the body in the air with a drag of 15 for half a second (the body keeps it until the next drag setter).</summary>
    public IEnumerator RunAirBrakeCoroutine()
    {
        if (_playerBody != null)
        {
            _playerBody.IsAirBrakeEnabled = true;
        }

        var idle = IdleDrag;
        // Changing the field as well as the body makes a SetIdleDrag call during the half second
        // apply 15 too.
        IdleDrag = 15f;
        SetDrag(IdleDrag);
        yield return Wait.Seconds(0.5f);
        IdleDrag = idle;
        if (_playerBody != null)
        {
            _playerBody.IsAirBrakeEnabled = false;
        }
    }

    /// <summary>Raises the move drag to 100 for <paramref name="seconds"/>; the body takes it at its next move drag.</summary>
    public IEnumerator FreezeBodyCoroutine(float seconds)
    {
        var move = MoveDrag;
        while (seconds > 0f)
        {
            // Written again each frame, so a change from elsewhere does not last. With 0.05 s and
            // frames of 0.02 s the loop runs three times; zero or negative seconds skip it.
            MoveDrag = 100f;
            seconds -= Time.DeltaTime;
            yield return null;
        }

        MoveDrag = move;
    }

    private IEnumerator MoveActionDrag()
    {
        SetDrag(MoveDrag);
        yield return Wait.Seconds(MoveActionDuration);
        SetDrag(IdleDrag);
    }

    private void SetDrag(float drag)
    {
        if (PlayerRigidbody != null)
        {
            PlayerRigidbody.Drag = drag;
        }
    }

    private void SetGravity(bool on)
    {
        if (PlayerRigidbody != null)
        {
            PlayerRigidbody.UseGravity = on;
        }
    }
}
