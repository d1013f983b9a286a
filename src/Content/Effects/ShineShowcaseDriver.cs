using Effects;
using Zoo.Engine;
using Zoo.Engine.Tweening;

namespace Zoo.Content.Effects;

/// <summary>Glints a shine outline every <see cref="Interval"/> seconds, with its dust a little later.</summary>
public sealed class ShineShowcaseDriver : Component
{
    public ShineOutlineRenderer? shine;

    private float _next = 0.5f;

    public float Interval { get; set; } = 2.5f;

    protected override void OnUpdate()
    {
        if (shine == null || Time.Time < _next)
        {
            return;
        }

        _next = Time.Time + Interval;
        shine.Activate();
        shine.SpawnShine();
        Tweens.DelayedCall(Host, 0.6f, shine.SpawnSpark);
    }
}
