using System.Collections;
using System.Numerics;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Input;
using Zoo.Engine.Physics;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Showcases;

/// <summary>
/// Base of the directors that play the zoo through the input device only: keys held and tapped and the pointer moved
/// (what the desktop backend feeds the input system), as a player at the keyboard would. It watches the zoo only to
/// steer (where the camera looks, where things are). Every wait is bounded.
/// </summary>
public abstract class InputDirector : Component
{
    private const float YawPerPixel = 0.15f;
    private const float PitchPerPixel = 0.085f;

    public ZooSceneParts? parts;

    private Vector3 _lastSpot;
    private float _stuckCheck;
    private int _stuckCount;

    protected InputSystem Input { get; private set; } = null!;

    protected Transform Camera { get; private set; } = null!;

    protected Transform Player { get; private set; } = null!;

    protected NonVrHandsGrabber Grabber { get; private set; } = null!;

    protected NonVrHandAttractor Attractor { get; private set; } = null!;

    /// <summary>The log tag, without brackets.</summary>
    protected abstract string LogTag { get; }

    protected override void OnStart()
    {
        Input = InputSystem.Of(Host);
        var camera = parts?.Installer.Player.GetComponentInChildren<Camera>(includeInactive: true);
        if (parts == null || camera == null || parts.Interaction.Grabber == null || parts.Interaction.Attractor == null)
        {
            OnPartsMissing();
            return;
        }

        Camera = camera.Transform;
        Player = parts.Installer.Player.Transform;
        Grabber = parts.Interaction.Grabber;
        Attractor = parts.Interaction.Attractor;
        StartRoutine(Play());
    }

    protected abstract IEnumerator Play();

    /// <summary>What happens when the scene lacks the player, its camera or its hands; by default one warning.</summary>
    protected virtual void OnPartsMissing() => Log.Warning($"[{LogTag}] The zoo's parts are missing; nothing is played.");

    /// <summary>Takes an item in the right hand: walks near, aims until the hand's aim hovers it, presses E. Reports whether it is held.</summary>
    protected IEnumerator Take(Pickup item, Action<bool> done)
    {
        done(false);
        for (var tryNo = 0; tryNo < 3; tryNo++)
        {
            if (ReferenceEquals(Grabber.GrabbedGripRight?.Pickup, item))
            {
                break;
            }

            if (Flat(item.Transform.Position - Player.Position).Length() > 1.6f)
            {
                yield return WalkTo(() => item.Transform.Position, 1.3f, 8f);
            }

            if (Flat(item.Transform.Position - Player.Position).Length() > 2.5f)
            {
                // Held up on the way (furniture, characters): go round by the open floor before the front bars.
                yield return WalkTo(() => new Vector3(Math.Clamp((Player.Position.X + item.Transform.Position.X) * 0.5f, -3.5f, 3.5f), 0f, 1.8f), 0.5f, 6f);
                yield return WalkTo(() => item.Transform.Position, 1.3f, 8f);
            }

            yield return AimUntil(() => item.Transform.Position, () => ReferenceEquals(Attractor.PickupHover, item), 3f);
            if (!ReferenceEquals(Attractor.PickupHover, item))
            {
                // Nothing hovers from here: step back and look again.
                yield return Hold(Key.S, 0.3f);
                continue;
            }

            yield return Tap(Key.E);
            var until = Time.Time + 2f;
            while (!ReferenceEquals(Grabber.GrabbedGripRight?.Pickup, item) && Time.Time < until)
            {
                yield return null;
            }
        }

        done(ReferenceEquals(Grabber.GrabbedGripRight?.Pickup, item));
    }

    /// <summary>Lets go of what the right hand holds (E again), looking down so it falls at the feet.</summary>
    protected IEnumerator Drop()
    {
        if (Grabber.IsGrabbedRight)
        {
            yield return Tap(Key.E);
            yield return Wait.Seconds(0.3f);
        }
    }

    /// <summary>Turns toward the point with the pointer and walks there with W, bounded by <paramref name="timeout"/>.</summary>
    protected IEnumerator WalkTo(Func<Vector3> point, float within, float timeout)
    {
        var until = Time.Time + timeout;
        while (Time.Time < until)
        {
            var to = Flat(point() - Player.Position);
            if (to.Length() < within)
            {
                break;
            }

            var yawError = YawError(to);
            Input.Devices.SetKey(Key.W, MathF.Abs(yawError) < 35f);

            // Stuck behind something (a crate, a character): step sideways for a moment.
            if (Time.Time >= _stuckCheck)
            {
                var moved = Flat(Player.Position - _lastSpot).Length();
                _lastSpot = Player.Position;
                _stuckCheck = Time.Time + 0.5f;
                var stuck = moved < 0.15f && MathF.Abs(yawError) < 35f;
                _stuckCount = stuck ? _stuckCount + 1 : 0;
                Input.Devices.SetKey(Key.A, stuck && _stuckCount % 4 < 2);
                Input.Devices.SetKey(Key.D, stuck && _stuckCount % 4 >= 2);
                Input.Devices.SetKey(Key.Space, stuck && _stuckCount % 3 == 2);
            }

            TurnBy(yawError, 0f);
            yield return null;
        }

        ReleaseKeys(Key.W, Key.A, Key.D, Key.Space);
        yield return null;
    }

    /// <summary>
    /// Steps with the keys, facing as it does, until <paramref name="hand"/> is over the point, then waits
    /// <paramref name="settle"/> seconds for the body to come to rest.
    /// </summary>
    protected IEnumerator StepHandOver(Func<Vector3> point, Transform hand, float within, float timeout, float settle = 0.2f)
    {
        var until = Time.Time + timeout;
        while (Time.Time < until)
        {
            var error = Flat(point() - hand.Position);
            if (error.Length() < within)
            {
                break;
            }

            var forward = Flat(Camera.Forward);
            forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
            var right = new Vector3(forward.Z, 0f, -forward.X);
            var ahead = Vector3.Dot(error, forward);
            var side = Vector3.Dot(error, right);
            Input.Devices.SetKey(Key.W, ahead > within * 0.5f);
            Input.Devices.SetKey(Key.S, ahead < -within * 0.5f);
            Input.Devices.SetKey(Key.D, side > within * 0.5f);
            Input.Devices.SetKey(Key.A, side < -within * 0.5f);
            yield return null;
            ReleaseKeys(Key.W, Key.S, Key.A, Key.D);
            yield return null;
        }

        ReleaseKeys(Key.W, Key.S, Key.A, Key.D);
        yield return Wait.Seconds(settle);
    }

    /// <summary>Moves the pointer until the view's centre lies on the point or <paramref name="reached"/> holds.</summary>
    protected IEnumerator AimUntil(Func<Vector3> point, Func<bool> reached, float timeout)
    {
        var until = Time.Time + timeout;
        var settled = 0;
        while (Time.Time < until)
        {
            if (reached())
            {
                // Stay on it for a few frames, so the hover and the aim are current.
                if (++settled >= 3)
                {
                    break;
                }
            }
            else
            {
                settled = 0;
            }

            TurnTo(point());
            yield return null;
        }
    }

    /// <summary>This frame's pointer movement toward the point.</summary>
    protected void TurnTo(Vector3 point)
    {
        var to = point - Camera.Position;
        var flat = Flat(to);
        var pitchWanted = MathF.Atan2(to.Y, flat.Length()) * (180f / MathF.PI);
        var pitchNow = MathF.Asin(Math.Clamp(Camera.Forward.Y, -1f, 1f)) * (180f / MathF.PI);
        TurnBy(YawError(flat), pitchWanted - pitchNow);
    }

    /// <summary>Degrees between the view's centre and the point.</summary>
    protected float AimError(Vector3 point)
    {
        var to = point - Camera.Position;
        if (to.LengthSquared() < 1e-8f)
        {
            return 0f;
        }

        var cos = Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(Camera.Forward));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI);
    }

    protected IEnumerator Hold(Key key, float seconds)
    {
        var until = Time.Time + seconds;
        while (Time.Time < until)
        {
            Input.Devices.SetKey(key, true);
            yield return null;
        }

        Input.Devices.SetKey(key, false);
        yield return null;
    }

    protected IEnumerator Tap(Key key)
    {
        Input.Devices.SetKey(key, true);
        yield return null;
        yield return null;
        Input.Devices.SetKey(key, false);
        yield return null;
    }

    /// <summary>A click of the left button (the Use action while the view holds the pointer).</summary>
    protected IEnumerator Click()
    {
        Input.Devices.ClickMouseButton(MouseButton.Left);
        yield return null;
        yield return null;
    }

    /// <summary>In the window the pointer turns the view only once a click on the 3D view has captured it.</summary>
    protected void CaptureCursor()
    {
        if (Input.MouseLookRequiresCapture && !Input.CursorLocked)
        {
            Input.Devices.ClickMouseButton(MouseButton.Left);
        }
    }

    protected void ReleaseKeys(params Key[] keys)
    {
        foreach (var key in keys)
        {
            Input.Devices.SetKey(key, false);
        }
    }

    /// <summary>Whether nothing but the character (or what it wears on the face) lies on the way from the point to its face.</summary>
    protected bool ClearShot(Vector3 from, ActorBase target)
    {
        var face = FaceOf(target);
        var to = face - from;
        var length = to.Length();
        if (length < 1e-3f)
        {
            return true;
        }

        var mask = PhysicsLayers.Mask(PhysicsLayers.Default, PhysicsLayers.Ground, PhysicsLayers.MetalBar, PhysicsLayers.Tree,
            PhysicsLayers.Ragdoll, PhysicsLayers.AttachedItem);
        if (!PhysicsWorld.Of(Host).SphereCast(from, 0.06f, to / length, out var hit, length + 0.3f, mask, QueryTriggerInteraction.Ignore))
        {
            return false;
        }

        return ReferenceEquals(ActorPart.ActorOf(hit.Collider.Transform.SceneObject), target) && Vector3.Distance(hit.Point, face) < 0.3f;
    }

    /// <summary>A little above the middle of the head's collider: the bone sits at the neck.</summary>
    protected static Vector3 FaceOf(ActorBase actor)
    {
        var head = HeadOf(actor);
        if (head == null)
        {
            return actor.Transform.Position + new Vector3(0f, 1.6f, 0f);
        }

        return (head.SceneObject.GetComponent<Collider>() is { } collider ? collider.Bounds.Center : head.Position) + new Vector3(0f, 0.04f, 0f);
    }

    protected static Transform? HeadOf(ActorBase actor)
    {
        var hits = actor.ActorInstaller?.GetModule<BodyReferencesModule>()?.HeadHitReciever?.Hits;
        return hits is { Count: > 0 } ? hits[0].Transform : null;
    }

    protected static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private float YawError(Vector3 flatTo)
    {
        if (flatTo.LengthSquared() < 1e-8f)
        {
            return 0f;
        }

        var forward = Camera.Forward;
        var error = (MathF.Atan2(flatTo.X, flatTo.Z) - MathF.Atan2(forward.X, forward.Z)) * (180f / MathF.PI);
        while (error > 180f)
        {
            error -= 360f;
        }

        while (error < -180f)
        {
            error += 360f;
        }

        return error;
    }

    /// <summary>Pointer movement for this frame toward the given turn (degrees), at most 40 pixels a frame each way.</summary>
    private void TurnBy(float yawDegrees, float pitchDegrees)
    {
        var x = Math.Clamp(yawDegrees * 0.6f / YawPerPixel, -40f, 40f);
        var y = Math.Clamp(pitchDegrees * 0.6f / PitchPerPixel, -40f, 40f);
        Input.Devices.MouseDelta += new Vector2(x, y);
    }
}
