using Zoo.Engine;

namespace Quests;

/// <summary>The instant camera's shot: the pose it was taken from and its field of view.</summary>
public interface IPolaroidCamera
{
    event Action<Pose, float>? OnShot;
}
