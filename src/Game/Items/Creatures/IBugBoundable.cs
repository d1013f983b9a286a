using Veltrane.Zoo.Actors;

namespace Veltrane.Zoo;

/// <summary>A bug that keeps to named zones.</summary>
public interface IBugBoundable
{
    void SetTargetBounds(ZoneName[] zones);
}
