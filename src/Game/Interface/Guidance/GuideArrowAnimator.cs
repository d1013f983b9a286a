using System.Numerics;
using Zoo.Engine;

namespace Interface;

/// <summary>
/// The guide arrow's animation: the trigger "Show" pops the arrow in, "Hide" shrinks it away; while shown it bobs and
/// turns slowly. It moves and scales only its own object (the arrow's visual), so the targeter's placement and
/// distance scale stay untouched.
/// </summary>
public sealed class GuideArrowAnimator : Component
{
    /// <summary>How far the arrow bobs up and down, metres.</summary>
    public float bobHeight = 0.12f;

    /// <summary>Bobs per second.</summary>
    public float bobSpeed = 1.2f;

    /// <summary>Turns per second about the vertical axis.</summary>
    public float spinSpeed = 0.35f;

    /// <summary>Seconds to pop in or out.</summary>
    public float popTime = 0.25f;

    private float _visibility;
    private float _goal;
    private float _time;

    /// <summary>How far shown the arrow is (0 hidden, 1 shown).</summary>
    public float Visibility => _visibility;

    public void SetTrigger(string trigger)
    {
        if (trigger == TargeterService.ShowTrigger)
        {
            _goal = 1f;
        }
        else if (trigger == TargeterService.HideTrigger)
        {
            _goal = 0f;
        }
    }

    protected override void OnEnable() => Apply();

    protected override void OnUpdate()
    {
        var step = popTime <= 0f ? 1f : Time.DeltaTime / popTime;
        _visibility = _goal > _visibility ? MathF.Min(_goal, _visibility + step) : MathF.Max(_goal, _visibility - step);
        _time += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        var transform = Transform;
        transform.LocalScale = new Vector3(_visibility);
        transform.LocalPosition = new Vector3(0f, bobHeight * MathF.Sin(_time * bobSpeed * MathF.Tau), 0f);
        transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _time * spinSpeed * MathF.Tau);
    }
}
