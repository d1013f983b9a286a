using System.Collections;
using System.Numerics;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Content.Scenes;
using Zoo.Engine;
using Zoo.Engine.Rendering;

namespace Zoo.Content.Showcases;

/// <summary>
/// Base of the showcase directors that play items as a player would, through the player's input facade only: it turns
/// and walks with the stick and the look rate, aims the hand, and presses grab and hit. One line per item says what
/// happened, and the last counts the items that acted.
/// </summary>
public abstract class ShowcaseDirector : Component
{
    private const float TurnGain = 5f;
    private const float MaxTurnRate = 220f;

    public DirectorInputFacade? input;
    public ZooSceneInstaller? zoo;

    private Transform _eye = null!;
    private Transform _body = null!;
    private NonVrHandAttractor? _attractor;
    private NonVrHandsGrabber? _grabber;
    private int _acted;
    private int _played;

    /// <summary>The lines logged so far (without the tag), in order.</summary>
    public List<string> Report { get; } = new();

    public bool Done { get; private set; }

    /// <summary>The log tag, without brackets.</summary>
    protected abstract string LogTag { get; }

    /// <summary>Whether the zoo holds every handle the play needs.</summary>
    protected virtual bool HasHandles => zoo?.Interaction != null && zoo.Props != null;

    protected NonVrHandsGrabber? Grabber => _grabber;

    protected Transform Body => _body;

    protected override void OnStart()
    {
        if (input == null || !HasHandles)
        {
            Log.Warning($"[{LogTag}] The director has no input facade or no zoo handles; it plays nothing.");
            return;
        }

        _eye = zoo!.Player.GetComponentInChildren<Camera>()!.Transform;
        _body = zoo.Player.Transform;
        _attractor = zoo.Interaction!.Attractor;
        _grabber = zoo.Interaction.Grabber;
        StartRoutine(Play());
    }

    protected abstract IEnumerator Play();

    /// <summary>Stops the stick, logs the count of items that acted and marks the play done.</summary>
    protected void Finish()
    {
        input!.Steer(Vector2.Zero, Vector2.Zero);
        Log.Info($"[{LogTag}] done: {_acted} of {_played} items acted");
        Done = true;
    }

    protected static Vector3 Chest(ActorBase actor) => (actor.ActorInstaller?.GetModule<AnimatorModule>()?.Root.Position ?? actor.Transform.Position) + new Vector3(0f, 1.2f, 0f);

    protected void Note(string item, string what, bool acted)
    {
        _played++;
        if (acted)
        {
            _acted++;
        }

        Report.Add($"{item}: {what}");
        Log.Info($"[{LogTag}] {item}: {what}");
    }

    /// <summary>Takes a pickup: walks up to it, aims the hand at it and presses grab until it is in the hand.</summary>
    protected IEnumerator Take(Pickup pickup)
    {
        yield return WalkTo(pickup.Transform.Position, 1.1f);
        var deadline = Time.Time + 3f;
        while (Time.Time < deadline && !ReferenceEquals(_attractor?.PickupHover, pickup))
        {
            Aim(pickup.Transform.Position, walk: false);
            yield return null;
        }

        input!.Steer(Vector2.Zero, Vector2.Zero);
        input.PressGrab();
        var held = Time.Time + 2.5f;
        while (Time.Time < held && !(_grabber?.IsGrabbedRight ?? false))
        {
            yield return null;
        }
    }

    /// <summary>Turns to a point from at most <paramref name="range"/> metres and presses hit <paramref name="presses"/> times.</summary>
    protected IEnumerator UseOn(Vector3 point, float range, int presses)
    {
        yield return WalkTo(point, range);
        yield return LookAt(point, 2f, 2f);
        for (var i = 0; i < presses; i++)
        {
            input!.PressHit();
            yield return Wait.Seconds(0.35f);
        }
    }

    /// <summary>Presses a world button: walks up, aims at it until the hand's aim shows it, presses grab.</summary>
    protected IEnumerator Press(Interface.WorldButton button)
    {
        var at = button.Transform.Position;
        yield return WalkTo(at, 1.3f);
        var deadline = Time.Time + 3f;
        while (Time.Time < deadline && !ReferenceEquals(_attractor?.WorldButton, button))
        {
            Aim(at, walk: false);
            yield return null;
        }

        input!.Steer(Vector2.Zero, Vector2.Zero);
        input.PressGrab();
        yield return Wait.Seconds(0.2f);
    }

    /// <summary>Puts down what the hand holds (grab again) and steps back.</summary>
    protected IEnumerator Rest()
    {
        if (_grabber?.IsGrabbedRight ?? false)
        {
            input!.PressGrab();
        }

        yield return Wait.Seconds(0.4f);
    }

    protected IEnumerator WalkTo(Vector3 point, float stop)
    {
        var deadline = Time.Time + 8f;
        while (Time.Time < deadline && Flat(point - _body.Position).Length() > stop)
        {
            Aim(point, walk: true);
            yield return null;
        }

        input!.Steer(Vector2.Zero, Vector2.Zero);
    }

    protected IEnumerator LookAt(Vector3 point, float tolerance, float seconds)
    {
        var deadline = Time.Time + seconds;
        while (Time.Time < deadline && Aim(point, walk: false) > tolerance)
        {
            yield return null;
        }

        input!.Steer(Vector2.Zero, Vector2.Zero);
    }

    /// <summary>One frame of steering toward <paramref name="point"/>; returns the larger of the yaw and pitch errors in degrees.</summary>
    protected float Aim(Vector3 point, bool walk)
    {
        var to = point - _eye.Position;
        var flat = Flat(to);
        var forward = _eye.Forward;
        var yaw = Degrees(MathF.Atan2(forward.X, forward.Z));
        var wantYaw = Degrees(MathF.Atan2(flat.X, flat.Z));
        var yawError = Wrap(wantYaw - yaw);
        var pitch = Degrees(MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)));
        var wantPitch = Degrees(MathF.Atan2(-to.Y, Math.Max(flat.Length(), 0.01f)));
        var pitchError = wantPitch - pitch;
        var look = new Vector2(Math.Clamp(yawError * TurnGain, -MaxTurnRate, MaxTurnRate), Math.Clamp(-pitchError * TurnGain, -MaxTurnRate, MaxTurnRate));
        var move = walk && MathF.Abs(yawError) < 25f ? new Vector2(0f, 1f) : Vector2.Zero;
        input!.Steer(move, look);
        return MathF.Max(MathF.Abs(yawError), MathF.Abs(pitchError));
    }

    protected static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float Degrees(float radians) => radians * (180f / MathF.PI);

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }
}
