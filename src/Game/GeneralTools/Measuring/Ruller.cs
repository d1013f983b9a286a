using System.Numerics;
using Zoo.Engine;

namespace GeneralTools;

/// <summary>Developer aid: measures and draws the distance between two points.</summary>
public sealed class Ruller : Component
{
    public Transform? startPoint;
    public Transform? endPoint;

    /// <summary>Logs "Distance: d" and draws a red line between the points for 5 s.</summary>
    public void DrawLine()
    {
        if (startPoint is null || endPoint is null)
        {
            Log.Error("Start or End point is not assigned.");
            return;
        }

        var a = startPoint.Position;
        var b = endPoint.Position;
        Host.GetService<IDebugDraw>()?.Line(a, b, new Color(1f, 0f, 0f, 1f), 5f);
        Log.Info($"Distance: {Vector3.Distance(a, b)}");
    }
}
