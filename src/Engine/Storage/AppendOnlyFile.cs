using System.Text;

namespace Zoo.Engine;

/// <summary>
/// A text file that only grows by whole lines, such as a log: UTF-8 without a byte-order mark, every line on a
/// line of its own (a torn last line left by a killed run is closed before the next one), and capped: a line
/// that would take the file past its size limit first moves it to "&lt;file&gt;.1", replacing the older copy, so
/// at most about twice the limit is ever kept. A file that cannot be opened at all (a folder or an unreadable file
/// in its place) is moved aside once and started anew. Other I/O failures are thrown to the caller.
/// </summary>
public sealed class AppendOnlyFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Action<string>? _movedAside;
    private bool _triedMovingAside;

    /// <param name="path">The file.</param>
    /// <param name="maxBytes">The size at which it is rotated.</param>
    /// <param name="movedAside">Told where a file that could not be opened was moved to.</param>
    public AppendOnlyFile(string path, long maxBytes, Action<string>? movedAside = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        Path = path;
        MaxBytes = maxBytes;
        _movedAside = movedAside;
    }

    public string Path { get; }

    /// <summary>The previous file, kept after a rotation.</summary>
    public string OlderPath => Path + ".1";

    public long MaxBytes { get; }

    /// <summary>Appends <paramref name="line"/> and a line break.</summary>
    public void AppendLine(string line)
    {
        var bytes = Utf8.GetBytes(line + "\n");
        var stream = Open();
        try
        {
            if (stream.Length > 0 && stream.Length + bytes.Length > MaxBytes)
            {
                stream.Dispose();
                File.Move(Path, OlderPath, overwrite: true);
                stream = Open();
            }

            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                var last = stream.ReadByte();
                stream.Seek(0, SeekOrigin.End);
                if (last != '\n')
                {
                    stream.WriteByte((byte)'\n');
                }
            }

            stream.Write(bytes);
        }
        finally
        {
            stream.Dispose();
        }
    }

    private FileStream Open()
    {
        try
        {
            return OpenStream();
        }
        catch (Exception e) when (!_triedMovingAside && (e is UnauthorizedAccessException || Directory.Exists(Path)))
        {
            _triedMovingAside = true;
            if (DamagedFile.MoveAside(Path) is not { } movedTo)
            {
                throw;
            }

            _movedAside?.Invoke(movedTo);
            return OpenStream();
        }
    }

    // Others may read (or rotate) the file while it is open; each append opens it afresh.
    private FileStream OpenStream() =>
        new(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1);
}
