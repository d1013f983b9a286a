using Zoo.Engine;

namespace Interface;

/// <summary>A button that exists in the world and is hovered by aiming at it.</summary>
public interface IWorldButton
{
    Transform Transform { get; }

    void OnHover();

    void OnDeHover();
}
