using System.Globalization;

namespace Zoo.Engine;

/// <summary>
/// Moving a damaged file out of the way: it is renamed to "&lt;file&gt;.corrupt-&lt;UTC time&gt;" beside itself, so it
/// is kept for inspection and the next start no longer trips over it.
/// </summary>
public static class DamagedFile
{
    /// <summary>
    /// Renames <paramref name="path"/> (a file, or a folder standing where a file belongs) aside; returns the new
    /// path, or null when it could not be moved. Never throws for I/O problems.
    /// </summary>
    public static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        try
        {
            for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
            {
                target = $"{path}.corrupt-{stamp}-{n}";
            }

            if (Directory.Exists(path))
            {
                Directory.Move(path, target);
            }
            else
            {
                File.Move(path, target);
            }

            return target;
        }
        catch (Exception e) when (DataPaths.IsIoFailure(e))
        {
            return null;
        }
    }
}
