using Zoo.Engine;

namespace Veltrane.Actors;

/// <summary>An animated driver transform and the blendshapes its local position and scale components drive.</summary>
public sealed class BlendshapeTarget
{
    public Transform? _target;
    public bool _inversePosition;
    public bool _inverseScale = true;
    public FaceBlendshapes[] _positionX = Array.Empty<FaceBlendshapes>();
    public FaceBlendshapes[] _positionY = Array.Empty<FaceBlendshapes>();
    public FaceBlendshapes[] _positionZ = Array.Empty<FaceBlendshapes>();
    public FaceBlendshapes[] _scaleX = Array.Empty<FaceBlendshapes>();
    public FaceBlendshapes[] _scaleY = Array.Empty<FaceBlendshapes>();
    public FaceBlendshapes[] _scaleZ = Array.Empty<FaceBlendshapes>();
}
