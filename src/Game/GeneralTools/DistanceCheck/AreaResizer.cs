using System.Numerics;
using Zoo.Engine;
using Zoo.Engine.Tweening;

namespace GeneralTools;

/// <summary>Grows or shrinks its object (an area's size is its local scale): a 3 s pause, then a 3 s scale to <see cref="_finishScale"/>.</summary>
public sealed class AreaResizer : Component
{
    public Vector3 _finishScale = Vector3.One;

    protected override void OnCreate() =>
        Tweens.Sequence(Host)
            .AppendInterval(3f)
            .Append(Transform.TweenScale(_finishScale, 3f))
            .SetLink(SceneObject);
}
