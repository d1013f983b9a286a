using System.Numerics;
using Zoo.Engine;

namespace RazIdivevazur.PlayerLocal._LocomotionSystem.Scripts.Locomotion;

/// <summary>The ray checkers on an object and its children, with the average of their first hit normals.</summary>
public sealed class RayGroundCheckersContainer : Component
{
    private readonly List<RayGroundChecker> _rayGroundCheckers = new();

    public Vector3 lastCalculatedAvarageNormal;

    public IReadOnlyList<RayGroundChecker> RayGroundCheckers => _rayGroundCheckers;

    public bool IsAnyChecked
    {
        get
        {
            foreach (var checker in _rayGroundCheckers)
            {
                if (checker.IsHitting)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The sum of the hitting checkers' first normals, divided by their count when two or more hit; not normalised.</summary>
    public Vector3 CalculateAvarageNormal()
    {
        var sum = Vector3.Zero;
        var count = 0;
        foreach (var checker in _rayGroundCheckers)
        {
            if (checker.IsHitting && checker.Hits.Count > 0)
            {
                sum += checker.Hits[0].Normal;
                count++;
            }
        }

        return count >= 2 ? sum / count : sum;
    }

    protected override void OnCreate() => SceneObject.GetComponentsInChildren(_rayGroundCheckers);
}
