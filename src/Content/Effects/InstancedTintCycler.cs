using Veltrane.Batcher;
using Zoo.Engine;

namespace Zoo.Content.Effects;

/// <summary>Cycles the tint of each element of an instancing group through the hues, so one draw shows many colours.</summary>
public sealed class InstancedTintCycler : Component
{
    public BatchInstancingGroup? group;

    protected override void OnUpdate()
    {
        if (group == null)
        {
            return;
        }

        for (var i = 0; i < group.Elements.Count; i++)
        {
            if (group.Elements[i] is BatchableInstancingBehaviour e && e.Initialized)
            {
                var hue = (Time.Time * 0.1f + i / (float)group.Elements.Count) % 1f;
                e.InstanceData = e.InstanceData with { Color = Color.FromHsv(hue, 0.6f, 1f) };
            }
        }
    }
}
