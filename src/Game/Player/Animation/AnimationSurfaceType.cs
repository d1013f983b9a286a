namespace _Sources.Scripts.Animations;

/// <summary>The surface under or in front of the avatar.</summary>
public enum AnimationSurfaceType
{
    Ground = 0,
    Tree = 1,
    MetalBar = 2,
}
