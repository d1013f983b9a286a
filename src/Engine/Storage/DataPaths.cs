namespace Zoo.Engine;

/// <summary>
/// Where the game keeps its files. The data directory comes from the command-line option
/// <c>--data-dir DIR</c> (or <c>--data-dir=DIR</c>), else the <c>ZOO_DATA_DIR</c> environment variable,
/// else "ZooSandbox" in the user's local application data folder. A value that is not a usable path is
/// ignored with one warning and the next source is used.
/// </summary>
public sealed class DataPaths
{
    public const string DataDirOption = "--data-dir";
    public const string DataDirEnvironmentVariable = "ZOO_DATA_DIR";
    public const string DefaultFolderName = "ZooSandbox";

    private bool _warnedUnwritable;

    /// <summary>Uses <paramref name="dataDirectory"/> as the data directory (relative paths resolve against the working directory).</summary>
    public DataPaths(string dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        var full = TryGetFullPath(dataDirectory)
            ?? throw new ArgumentException($"'{dataDirectory}' is not a valid directory path.", nameof(dataDirectory));
        DataDirectory = full;
        PersistentDataPath = Path.Combine(full, "persistent");
        SettingsFile = Path.Combine(full, "settings.json");
        LogFile = Path.Combine(full, "zoo.log");
    }

    public string DataDirectory { get; }

    /// <summary>The persistent data folder where subsystems keep their own files.</summary>
    public string PersistentDataPath { get; }

    public string SettingsFile { get; }

    public string LogFile { get; }

    /// <summary>False once <see cref="EnsureCreated"/> found the folders cannot be created or written; the game then reads what is there and keeps its changes in memory.</summary>
    public bool IsWritable { get; private set; } = true;

    /// <summary>The user's default data directory: LocalApplicationData/ZooSandbox (the temp folder when the system reports none).</summary>
    public static string DefaultDataDirectory
    {
        get
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root))
            {
                root = Path.GetTempPath();
            }

            return Path.Combine(root, DefaultFolderName);
        }
    }

    /// <summary>Resolves the data directory from the command line, then the environment, then the default.</summary>
    public static DataPaths FromArgs(string[] args) =>
        Resolve(args, Environment.GetEnvironmentVariable(DataDirEnvironmentVariable), DefaultDataDirectory);

    internal static DataPaths Resolve(IReadOnlyList<string>? args, string? environmentValue, string defaultDirectory)
    {
        var option = FindOption(args);
        if (option.Found)
        {
            var full = option.Value is null ? null : TryGetFullPath(option.Value);
            if (full is not null)
            {
                return new DataPaths(full);
            }

            Log.Warning(option.Value is null
                ? $"The {DataDirOption} option has no folder after it; ignoring it."
                : $"The {DataDirOption} value '{Printable(option.Value)}' is not a valid folder path; ignoring it.");
        }

        if (!string.IsNullOrEmpty(environmentValue))
        {
            var full = TryGetFullPath(environmentValue);
            if (full is not null)
            {
                return new DataPaths(full);
            }

            Log.Warning($"The {DataDirEnvironmentVariable} value '{Printable(environmentValue)}' is not a valid folder path; ignoring it.");
        }

        return new DataPaths(defaultDirectory);
    }

    /// <summary>
    /// Creates the data and persistent folders and checks that they can be written. On failure logs one
    /// warning, sets <see cref="IsWritable"/> to false and returns false; it never throws for I/O problems.
    /// </summary>
    public bool EnsureCreated()
    {
        try
        {
            Directory.CreateDirectory(DataDirectory);
            Directory.CreateDirectory(PersistentDataPath);
            var probe = Path.Combine(DataDirectory, $".write-probe-{Environment.ProcessId}-{Random.Shared.Next():x8}");
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                stream.WriteByte(0);
            }

            IsWritable = true;
            return true;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            IsWritable = false;
            if (!_warnedUnwritable)
            {
                _warnedUnwritable = true;
                Log.Warning($"Data folder '{DataDirectory}' cannot be created or written ({e.Message}); what is saved there is read, and this run's changes are kept in memory.");
            }

            return false;
        }
    }

    internal static bool IsIoFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException
            or System.Security.SecurityException;

    private static (bool Found, string? Value) FindOption(IReadOnlyList<string>? args)
    {
        if (args is null)
        {
            return (false, null);
        }

        // The last occurrence wins, as with most command-line tools.
        (bool Found, string? Value) result = (false, null);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is null)
            {
                continue;
            }

            if (arg == DataDirOption)
            {
                var next = i + 1 < args.Count ? args[i + 1] : null;
                if (next is null || next.StartsWith("--", StringComparison.Ordinal))
                {
                    result = (true, null);
                }
                else
                {
                    result = (true, next);
                    i++;
                }
            }
            else if (arg.StartsWith(DataDirOption + "=", StringComparison.Ordinal))
            {
                var value = arg[(DataDirOption.Length + 1)..];
                result = (true, value.Length == 0 ? null : value);
            }
        }

        return result;
    }

    private static string? TryGetFullPath(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            return null;
        }

        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            return null;
        }
    }

    private static string Printable(string value)
    {
        var span = value.AsSpan();
        if (span.IndexOfAnyInRange('\0', '\u001f') < 0 && value.Length <= 200)
        {
            return value;
        }

        var chars = new char[Math.Min(value.Length, 200)];
        for (var i = 0; i < chars.Length; i++)
        {
            chars[i] = char.IsControl(value[i]) ? '?' : value[i];
        }

        return new string(chars) + (value.Length > chars.Length ? "..." : "");
    }
}
