using Zoo.Engine;

namespace Veltrane.TexturePainter;

/// <summary>One host's brush programs by the paint material's shader name ("Zoo/Paint Brush" is built in).</summary>
public sealed class PaintPrograms
{
    public const string BrushShader = "Zoo/Paint Brush";

    private readonly Dictionary<string, PaintBrushProgram> _programs = new(StringComparer.Ordinal) { [BrushShader] = new SegmentBrush() };
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public static PaintPrograms Of(GameHost host) => host.GetOrAddService(_ => new PaintPrograms());

    public void Register(string shaderName, PaintBrushProgram program) => _programs[shaderName] = program;

    /// <summary>The program of a shader; null (one log line per shader) when there is none.</summary>
    public PaintBrushProgram? Get(string shaderName)
    {
        if (_programs.TryGetValue(shaderName, out var p))
        {
            return p;
        }

        if (_reported.Add(shaderName))
        {
            Log.Error($"[TexturePainter] No brush program for the paint shader \"{shaderName}\"; nothing is painted with it.");
        }

        return null;
    }
}
