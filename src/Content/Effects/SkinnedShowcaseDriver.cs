using Zoo.Engine;
using Zoo.Engine.Animation;

namespace Zoo.Content.Effects;

/// <summary>
/// Keeps a showcase character moving without its animator: the arms wave, the face smiles, speaks and blinks, and
/// so its outline and shine are seen following the skin and the face's shapes.
/// </summary>
public sealed class SkinnedShowcaseDriver : Component
{
    public List<Transform> bones = new();
    public BlendShapeSet? face;

    protected override void OnUpdate()
    {
        var t = Time.Time;
        for (var i = 0; i < bones.Count; i++)
        {
            bones[i].LocalRotation = Quat.Euler(MathF.Sin(t * 1.7f + i) * 35f, 0f, 40f + MathF.Sin(t * 1.1f + i) * 30f);
        }

        if (face != null)
        {
            face.SetBlendShapeWeight("Smile", (0.5f + 0.5f * MathF.Sin(t * 0.9f)) * 100f);
            face.SetBlendShapeWeight("A", MathF.Max(0f, MathF.Sin(t * 7f)) * 90f);
            var blink = MathF.Max(0f, MathF.Sin(t * 1.3f) * 6f - 5f) * 100f;
            face.SetBlendShapeWeight("BlinkLeft", blink);
            face.SetBlendShapeWeight("BlinkRight", blink);
        }
    }
}
