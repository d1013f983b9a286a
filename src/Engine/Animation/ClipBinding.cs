namespace Zoo.Engine.Animation;

/// <summary>A clip's bone channels mapped onto one animator's pose slots (-1: the skeleton has no such bone).</summary>
internal sealed class ClipBinding
{
    public ClipBinding(int[] slots)
    {
        Slots = slots;
    }

    public int[] Slots { get; }
}
