using Zoo.Engine;
using Zoo.Engine.UI;

namespace Zoo.Content.Scenes;

/// <summary>Fills its image from empty to full over <see cref="Seconds"/>, again and again (placeholder HUD timer).</summary>
public sealed class FillCycler : Component
{
    public float Seconds { get; set; } = 10f;

    protected override void OnUpdate()
    {
        var image = GetComponent<UIImage>();
        if (image != null && Seconds > 0)
        {
            image.FillAmount = Time.TimeSinceLevelLoad % Seconds / Seconds;
        }
    }
}
