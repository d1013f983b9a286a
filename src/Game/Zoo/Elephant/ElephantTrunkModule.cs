using System.Numerics;
using GeneralTools;
using Interaction;
using Veltrane.Actors;
using Veltrane.VR;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Zoo.Actors;

/// <summary>
/// The elephant's trunk: a chain of grabbable segments. A fresh grab of a segment sounds its note twice (at full
/// volume, and again fading with the time since the segment was last let go), puffs note particles from the tip and
/// shows a random face; the held segment squeezes, the segments listed before it swell, and the others relax back.
/// A released segment's grab body goes back to its place on the trunk.
/// </summary>
public class ElephantTrunkModule : ActorModule
{
    public TrunkPart[] _trunkParts = Array.Empty<TrunkPart>();

    /// <summary>Thickness of swollen segments.</summary>
    public float _maxScale = 1.5f;

    /// <summary>Thickness change per second when squeezing and relaxing.</summary>
    public float _scaleDefaultSpeed = 10f;

    /// <summary>Thickness change per second when swelling.</summary>
    public float _scaleChokeSpeed = 1f;

    /// <summary>Where the note particles appear (the trunk tip).</summary>
    public Transform? _noteShotPoint;

    public ParticlesTypes? _noteParticles;

    /// <summary>The faces a note may show (over <see cref="FaceBlendshapes"/>).</summary>
    public BitFlags _emotions;

    /// <summary>Seconds of such a face.</summary>
    public float _emotionDuration = 2f;

    [Inject]
    private ElephantSpeakManager _elephantSpeakManager = null!;

    [Inject]
    private ParticlesPooling _particlesPooling = null!;

    [Inject]
    private EmotionsModule _emotionsModule = null!;

    private (Transform? Parent, Vector3 Position, Quaternion Rotation)[] _restPoses = Array.Empty<(Transform?, Vector3, Quaternion)>();

    public IReadOnlyList<TrunkPart> TrunkParts => _trunkParts;

    /// <summary>Some segment is held (recomputed each frame).</summary>
    public bool IsGrabbed { get; private set; }

    public override void InitializeModule()
    {
    }

    protected override void OnCreate()
    {
        _restPoses = new (Transform?, Vector3, Quaternion)[_trunkParts.Length];
        for (var i = 0; i < _trunkParts.Length; i++)
        {
            var pickup = _trunkParts[i].Pickup;
            if (pickup != null)
            {
                _restPoses[i] = (pickup.Transform.Parent, pickup.Transform.LocalPosition, pickup.Transform.LocalRotation);
            }
        }
    }

    protected override void OnUpdate() => Tick(Time.Time, Time.DeltaTime);

    /// <summary>One frame of the trunk at game time <paramref name="now"/>.</summary>
    public void Tick(float now, float deltaTime)
    {
        IsGrabbed = false;
        var a = 0f;
        for (var i = _trunkParts.Length - 1; i >= 0; i--)
        {
            var part = _trunkParts[i];
            float held;
            if (part.Pickup != null && part.Pickup.CheckIsGrabbed())
            {
                IsGrabbed = true;
                held = 1f;
                if (!part.IsNoteActivatedByGrab)
                {
                    part.IsNoteActivatedByGrab = true;
                    Note(part.Note, 1f);
                }

                if (!part.IsNoteActivatedByTrigger)
                {
                    part.IsNoteActivatedByTrigger = true;
                    Note(part.Note, SecondNoteVolume(now - part.LastNoteDeactivatedTime));
                }
            }
            else
            {
                if (part.IsNoteActivatedByGrab || part.IsNoteActivatedByTrigger)
                {
                    PutBack(i);
                }

                part.IsNoteActivatedByGrab = false;
                part.IsNoteActivatedByTrigger = false;
                part.LastNoteDeactivatedTime = now;
                held = 0f;
            }

            if (!part.ChangeScale)
            {
                continue;
            }

            if (held > 0f)
            {
                SetScale(part, part.GrabScale + held * (part.MinScale - part.GrabScale), _scaleDefaultSpeed, deltaTime);
                a = MathF.Max(a, held);
            }
            else if (IsGrabbed)
            {
                SetScale(part, 1f + Math.Clamp(a, 0f, 1f) * (_maxScale - 1f), _scaleChokeSpeed, deltaTime);
            }
            else if (!Approximately(part.Scale, 1f))
            {
                SetScale(part, 1f, _scaleDefaultSpeed, deltaTime);
            }
        }
    }

    /// <summary>The second note of a grab: full when the segment was let go just now, silent a second after.</summary>
    public static float SecondNoteVolume(float sinceRelease) => sinceRelease < 0f ? 1f : 1f - MathF.Min(sinceRelease, 1f);

    public void SetScale(TrunkPart trunkPart, float targetScale, float scaleSpeed) => SetScale(trunkPart, targetScale, scaleSpeed, Time.DeltaTime);

    /// <summary>Shows one random face of <see cref="_emotions"/>.</summary>
    public void RandomEmotion()
    {
        var count = 0;
        for (var i = 1; i < 64; i++)
        {
            if (_emotions.HasFlagByIndex(i))
            {
                count++;
            }
        }

        if (count == 0)
        {
            return;
        }

        var pick = Random.Range(0, count);
        for (var i = 1; i < 64; i++)
        {
            if (_emotions.HasFlagByIndex(i) && pick-- == 0)
            {
                _emotionsModule.ChangeEmotion((FaceBlendshapes)i, _emotionDuration, 1f);
                return;
            }
        }
    }

    private static void SetScale(TrunkPart part, float target, float speed, float deltaTime)
    {
        var step = deltaTime * speed;
        part.Scale = part.Scale < target ? MathF.Min(target, part.Scale + step) : MathF.Max(target, part.Scale - step);
        if (part.SkinBone != null)
        {
            var scale = part.SkinBone.LocalScale;
            part.SkinBone.LocalScale = new Vector3(part.Scale, scale.Y, part.Scale);
        }
    }

    // The engine's approximate comparison: a relative tolerance of one millionth, at least eight times the smallest float.
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    private void Note(int note, float volume)
    {
        if (IsActiveAndEnabled && _elephantSpeakManager.IsActiveAndEnabled)
        {
            _elephantSpeakManager.StartRoutine(_elephantSpeakManager.PlayNoteCoroutine(note, volume));
        }

        if (_noteParticles != null && _noteShotPoint != null)
        {
            _particlesPooling.TryPlay(_noteParticles, out _, _noteShotPoint, false);
        }

        RandomEmotion();
    }

    // The hand took the segment's grab body along; it goes back to its place on the trunk, held still there.
    private void PutBack(int index)
    {
        var pickup = _trunkParts[index].Pickup;
        if (pickup == null || pickup.IsDestroyed || index >= _restPoses.Length)
        {
            return;
        }

        var (parent, position, rotation) = _restPoses[index];
        if (parent != null && !parent.SceneObject.IsDestroyed)
        {
            pickup.Transform.SetParent(parent, false);
        }

        pickup.Transform.LocalPosition = position;
        pickup.Transform.LocalRotation = rotation;
        PickupBodies.SetKinematic(pickup, true);
    }
}
