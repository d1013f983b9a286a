using System.Text;

namespace Zoo.Engine;

/// <summary>
/// A text file that only grows by whole lines, such as a log: UTF-8 without a byte-order mark, every line on a
/// line of its own (a torn last line left by a killed run is closed before the next one), and capped: a line
/// that would take the file past its size limit first moves it to "&lt;file&gt;.1", replacing the older copy, so
/// at most about twice the limit is ever kept. I/O failures are thrown to the caller.
/// </summary>
public sealed class AppendOnlyFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public AppendOnlyFile(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        Path = path;
        MaxBytes = maxBytes;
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

    // Others may read (or rotate) the file while it is open; each append opens it afresh.
    private FileStream Open() =>
        new(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1);
}
