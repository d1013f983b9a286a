using System.Numerics;
using Veltrane.VR.Locomotion;
using VLQ;
using Zoo.Engine;
using Zoo.Engine.Injection;
using Zoo.Engine.Rendering;
using Zoo.Engine.Tweening;

namespace Effects;

/// <summary>
/// The scene's shine outlines: those registered by their owners, the shared timing and colour settings, the
/// timed spawning of shines (<see cref="UpdateShineSpawn"/>) and the global colour fade that hides shines while
/// the player is outside <see cref="gameplayArea"/> (<see cref="UpdateShineColor"/>).
/// </summary>
public sealed class ShineManager : Component
{
    private static readonly int GlobalShineColorId = Shader.PropertyToID("_GlobalShineColor");

    public Vector3 shineSpeedDiapason = new(0.5f, 1.5f, 0f);
    public Vector2 shineHeightRemapDiapason = new(0.1f, 0.9f);
    public Vector2 shineTextureRemapDiapason = new(-3f, 0f);
    public Vector2 shineInterval = Vector2.Zero;
    public GeneralTools.DistanceCheckArea? gameplayArea;
    public Color hiddenShineColor = new(0, 0, 0, 0);
    public float delayToSpawnSpark = 0.9f;
    public float delayToDeactivate = 1.25f;

    [Inject(Optional = true)]
    public ILocomotion? _locomotion;

    private readonly List<ShineOutlineRenderer> _outlines = new(32);
    private float _timeToNextShine;
    private int _previousSelectedOutlineForShine;
    private float _shineColorT;

    public bool CanShowSparks { get; private set; }

    public Vector3 ShineSpeedDiapason => shineSpeedDiapason;

    public Vector2 ShineHeightRemapDiapason => shineHeightRemapDiapason;

    public Vector2 ShineTextureRemapDiapason => shineTextureRemapDiapason;

    public IReadOnlyList<ShineOutlineRenderer> Outlines => _outlines;

    public void RegisterOutline(ShineOutlineRenderer outline)
    {
        if (!outline.AddedToShines)
        {
            _outlines.Add(outline);
            outline.AddedToShines = true;
        }
    }

    public void UnregisterOutline(ShineOutlineRenderer outline)
    {
        if (outline.AddedToShines)
        {
            _outlines.Remove(outline);
            outline.AddedToShines = false;
        }
    }

    /// <summary>Once the next shine is due, glints one registered outline (never the same one twice in a row) when sparks may show.</summary>
    public void UpdateShineSpawn()
    {
        if (Time.Time <= _timeToNextShine || _outlines.Count == 0)
        {
            return;
        }

        var index = Utilities.RandomBetween((0, _outlines.Count));
        if (index == _previousSelectedOutlineForShine)
        {
            index = (index + 1) % _outlines.Count;
        }

        _previousSelectedOutlineForShine = index;
        if (CanShowSparks)
        {
            var outline = _outlines[index];
            outline.Activate();
            outline.SpawnShine();
            Tweens.DelayedCall(Host, delayToSpawnSpark, outline.SpawnSpark, unscaledTime: true);
            Tweens.DelayedCall(Host, delayToDeactivate, outline.Deactivate, unscaledTime: true);
        }

        _timeToNextShine = Time.Time + Utilities.RandomBetween(shineInterval);
    }

    /// <summary>Fades the global shine colour toward white inside the gameplay area and toward the hidden colour outside.</summary>
    public void UpdateShineColor()
    {
        var areas = _locomotion?.DistanceCheckAgent?.Areas;
        var inside = gameplayArea != null && areas != null && areas.Contains(gameplayArea);
        CanShowSparks = inside;
        _shineColorT += ((inside ? 0f : 1f) - _shineColorT) * Math.Clamp(10f * Time.DeltaTime, 0f, 1f);
        var t = Math.Clamp(_shineColorT, 0f, 1f);
        Shader.SetGlobalColor(GlobalShineColorId, Color.LerpUnclamped(Color.White, hiddenShineColor, t));
    }

    protected override void OnCreate() => _timeToNextShine = Time.Time + Utilities.RandomBetween(shineInterval);
}
