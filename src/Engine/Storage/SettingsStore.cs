using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zoo.Engine;

/// <summary>
/// A typed key-value store of int, float and string settings, kept in memory and written to one JSON file on
/// <see cref="Save"/>. A key holds one type at a time; reading it as another type gives the default.
/// <para>
/// Saving writes the whole store to a temporary file next to the main one, flushes it to disk, reads it back
/// and then swaps it in; the same save is then kept as "&lt;file&gt;.bak" (a backup that cannot be made is
/// reported once and the save goes on without it). A main file that cannot be read or parsed is moved
/// aside as "&lt;file&gt;.corrupt-&lt;UTC time&gt;" and the backup is loaded instead when it is valid.
/// I/O problems are logged (one warning each time things go wrong) and never thrown; the store then keeps
/// working in memory. Use it from the main thread only.
/// </para>
/// </summary>
public sealed class SettingsStore
{
    private const int FormatVersion = 1;
    private const long MaxFileBytes = 16 * 1024 * 1024;
    private const string NaNText = "NaN";
    private const string PositiveInfinityText = "Infinity";
    private const string NegativeInfinityText = "-Infinity";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is ours and never embedded in HTML: keep non-ASCII text readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = 8 };

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry> _readBack = new(StringComparer.Ordinal);
    private readonly List<string> _orderedKeys = new();
    private readonly string? _filePath;
    private readonly string? _tempPath;
    private readonly string? _backupPath;
    private bool _orderStale;
    private bool _fileInSync;
    private bool _saveFailureLogged;
    private bool _backupFailureLogged;
    private Utf8JsonWriter? _writer;

    /// <summary>An in-memory store that is never written to disk.</summary>
    public SettingsStore()
        : this(null)
    {
    }

    /// <summary>Opens the store kept at <paramref name="filePath"/> and loads it at once; null keeps it in memory only.</summary>
    public SettingsStore(string? filePath)
        : this(filePath, readOnly: false)
    {
    }

    /// <summary>
    /// Opens the store kept at <paramref name="filePath"/> and loads it at once. A read-only store reads the file
    /// but never writes it: changes stay in memory, and <see cref="Save"/> quietly reports false (whoever chose
    /// read-only says so once).
    /// </summary>
    public SettingsStore(string? filePath, bool readOnly)
    {
        if (filePath is null)
        {
            return;
        }

        IsReadOnly = readOnly;
        _filePath = FullPathOrSelf(filePath);
        _tempPath = _filePath + ".tmp";
        _backupPath = _filePath + ".bak";
        Load();
    }

    /// <summary>The file the store is kept in, or null for an in-memory store.</summary>
    public string? FilePath => _filePath;

    /// <summary>True when the file is only read: changes are kept in memory.</summary>
    public bool IsReadOnly { get; }

    /// <summary>True when values changed since the last successful load or save.</summary>
    public bool IsDirty { get; private set; }

    public int Count => _entries.Count;

    /// <summary>Raised after each successful <see cref="Save"/>.</summary>
    public event Action? Saved;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var e) && e.Kind == ValueKind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var e) && e.Kind == ValueKind.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var e) && e.Kind == ValueKind.String ? e.String! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(ValueKind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(ValueKind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(ValueKind.String, 0, 0, value));
    }

    /// <summary>Removes <paramref name="key"/>; returns whether it was there.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_entries.Remove(key))
        {
            return false;
        }

        _orderStale = true;
        IsDirty = true;
        return true;
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0)
        {
            return;
        }

        _entries.Clear();
        _orderStale = true;
        IsDirty = true;
    }

    /// <summary>
    /// Writes the whole store to its file. Returns false (and keeps the values in memory) when the file
    /// cannot be written; the first such failure is logged, later ones stay quiet until a save succeeds.
    /// Calling it with nothing changed does no disk work.
    /// </summary>
    public bool Save()
    {
        if (_filePath is null || (!IsDirty && _fileInSync))
        {
            IsDirty = false;
            RaiseSaved();
            return true;
        }

        if (IsReadOnly)
        {
            return false;
        }

        try
        {
            var folder = Path.GetDirectoryName(_filePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            WriteTempFile();
            SwapInTempFile();
        }
        catch (Exception e) when (DataPaths.IsIoFailure(e))
        {
            TryDelete(_tempPath!);
            if (!_saveFailureLogged)
            {
                _saveFailureLogged = true;
                Log.Warning($"Settings could not be saved to '{_filePath}' ({e.Message}); they are kept in memory for now.");
            }

            return false;
        }

        _saveFailureLogged = false;
        _fileInSync = true;
        IsDirty = false;
        RaiseSaved();
        return true;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, key, out var existed);
        if (existed && slot.SameAs(entry))
        {
            return;
        }

        slot = entry;
        _orderStale |= !existed;
        IsDirty = true;
    }

    private void RaiseSaved()
    {
        try
        {
            Saved?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Settings saved handler");
        }
    }

    // ---- Writing ----

    private void WriteTempFile()
    {
        if (_orderStale)
        {
            _orderedKeys.Clear();
            _orderedKeys.AddRange(_entries.Keys);
            _orderedKeys.Sort(StringComparer.Ordinal);
            _orderStale = false;
        }

        using var stream = new FileStream(_tempPath!, FileMode.Create, FileAccess.Write, FileShare.None, 4096);
        var writer = _writer;
        if (writer is null)
        {
            writer = _writer = new Utf8JsonWriter(stream, WriterOptions);
        }
        else
        {
            writer.Reset(stream);
        }

        try
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartArray("entries");
            foreach (var key in _orderedKeys)
            {
                var entry = _entries[key];
                writer.WriteStartObject();
                writer.WriteString("key", key);
                switch (entry.Kind)
                {
                    case ValueKind.Int:
                        writer.WriteString("type", "int");
                        writer.WriteNumber("value", entry.Int);
                        break;
                    case ValueKind.Float:
                        writer.WriteString("type", "float");
                        WriteFloat(writer, entry.Float);
                        break;
                    default:
                        writer.WriteString("type", "string");
                        writer.WriteString("value", entry.String);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
            writer.Flush();
        }
        finally
        {
            // Drop the writer's hold on the stream (and any half-written state) whatever happened.
            writer.Reset(Stream.Null);
        }

        stream.Flush(flushToDisk: true);
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        // JSON has no NaN or infinities; they are stored as the usual names.
        if (float.IsNaN(value))
        {
            writer.WriteString("value", NaNText);
        }
        else if (float.IsPositiveInfinity(value))
        {
            writer.WriteString("value", PositiveInfinityText);
        }
        else if (float.IsNegativeInfinity(value))
        {
            writer.WriteString("value", NegativeInfinityText);
        }
        else
        {
            writer.WriteNumber("value", value);
        }
    }

    /// <summary>
    /// Reads the written file back before it replaces anything (a save that does not read back whole is a failed
    /// save), renames it over the main file, then writes the same bytes as the backup: the backup is always the
    /// latest save that read back as valid, so restoring it loses nothing. At every moment the main file or the
    /// backup holds a whole save, and the main file is never older than the backup.
    /// </summary>
    private void SwapInTempFile()
    {
        var written = File.ReadAllBytes(_tempPath!);
        var problem = Parse(written, _readBack);
        var complete = problem is null && _readBack.Count == _entries.Count;
        _readBack.Clear();
        if (!complete)
        {
            throw new IOException($"the written file does not read back ({problem ?? "values are missing"})");
        }

        File.Move(_tempPath!, _filePath!, overwrite: true);
        WriteBackup(written);
    }

    private void WriteBackup(byte[] written)
    {
        var temp = _backupPath + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096))
            {
                stream.Write(written);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, _backupPath!, overwrite: true);
        }
        catch (Exception e) when (DataPaths.IsIoFailure(e))
        {
            // The backup cannot be made (a folder or a locked file in its place): the save stands without it.
            TryDelete(temp);
            if (!_backupFailureLogged)
            {
                _backupFailureLogged = true;
                Log.Warning($"The settings backup '{_backupPath}' cannot be made ({e.Message}); settings are saved without a backup.");
            }
        }
    }

    // ---- Loading ----

    private void Load()
    {
        string? problem;
        if (Directory.Exists(_filePath))
        {
            // Nothing could ever be saved over a folder: it goes aside like a damaged file.
            problem = "a folder stands in its place";
        }
        else if (File.Exists(_filePath))
        {
            problem = TryReadFile(_filePath!, _entries);
            if (problem is null)
            {
                _fileInSync = true;
                _orderStale = true;
                return;
            }
        }
        else
        {
            // No main file: a backup alone is what is left after the main file was moved aside (or removed).
            if (File.Exists(_backupPath) && TryReadFile(_backupPath!, _entries) is null)
            {
                Log.Info($"Settings file '{_filePath}' is missing; loaded {_entries.Count} values from its backup '{_backupPath}'.");
                _orderStale = true;
                IsDirty = true;
            }
            else
            {
                _entries.Clear();
            }

            return;
        }

        var movedTo = IsReadOnly ? null : DamagedFile.MoveAside(_filePath!);
        var movedText = IsReadOnly ? "it is left in place" : movedTo is null ? "it could not be moved aside" : $"moved it to '{movedTo}'";
        string outcome;
        if (File.Exists(_backupPath) && TryReadFile(_backupPath!, _entries) is null)
        {
            outcome = $"restored {_entries.Count} values from the backup '{_backupPath}'";
        }
        else
        {
            _entries.Clear();
            outcome = File.Exists(_backupPath) ? "the backup is unusable too, starting with empty settings" : "starting with empty settings";
        }

        Log.Warning($"Settings file '{_filePath}' is unreadable or corrupt ({problem}); {movedText}; {outcome}.");
        _orderStale = true;
        IsDirty = true;
    }

    /// <summary>Reads <paramref name="path"/> into <paramref name="into"/>; returns null on success, else what is wrong (and leaves <paramref name="into"/> empty).</summary>
    private static string? TryReadFile(string path, Dictionary<string, Entry> into)
    {
        into.Clear();
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            if (stream.Length > MaxFileBytes)
            {
                return $"larger than {MaxFileBytes / (1024 * 1024)} MB";
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (DataPaths.IsIoFailure(e))
        {
            return $"cannot be read: {e.Message}";
        }

        var problem = Parse(bytes, into);
        if (problem is not null)
        {
            into.Clear();
        }

        return problem;
    }

    private static string? Parse(ReadOnlyMemory<byte> bytes, Dictionary<string, Entry> into)
    {
        if (bytes.Span.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        if (bytes.IsEmpty)
        {
            return "empty file";
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, ReaderOptions);
        }
        catch (JsonException e)
        {
            return $"not valid JSON: {e.Message}";
        }
        catch (ArgumentException e)
        {
            return $"not valid JSON: {e.Message}";
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "the top level is not an object";
            }

            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var v) || v != FormatVersion)
            {
                return $"missing or unknown format version (expected {FormatVersion})";
            }

            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array)
            {
                return "no \"entries\" list";
            }

            var index = 0;
            foreach (var item in entries.EnumerateArray())
            {
                string? problem;
                try
                {
                    problem = ParseEntry(item, into);
                }
                catch (InvalidOperationException e)
                {
                    // Text that does not decode, such as an escaped lone surrogate.
                    problem = e.Message;
                }

                if (problem is not null)
                {
                    return $"entry {index}: {problem}";
                }

                index++;
            }
        }

        return null;
    }

    private static string? ParseEntry(JsonElement item, Dictionary<string, Entry> into)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            return "not an object";
        }

        if (!item.TryGetProperty("key", out var keyElement) || keyElement.ValueKind != JsonValueKind.String)
        {
            return "no string \"key\"";
        }

        if (!item.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
        {
            return "no string \"type\"";
        }

        if (!item.TryGetProperty("value", out var value))
        {
            return "no \"value\"";
        }

        var key = keyElement.GetString()!;
        Entry entry;
        if (typeElement.ValueEquals("int"))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i))
            {
                return "an int value that is not a 32-bit integer";
            }

            entry = new Entry(ValueKind.Int, i, 0, null);
        }
        else if (typeElement.ValueEquals("float"))
        {
            if (!TryReadFloat(value, out var f))
            {
                return "a float value that is not a number";
            }

            entry = new Entry(ValueKind.Float, 0, f, null);
        }
        else if (typeElement.ValueEquals("string"))
        {
            if (value.ValueKind != JsonValueKind.String)
            {
                return "a string value that is not a string";
            }

            entry = new Entry(ValueKind.String, 0, 0, value.GetString()!);
        }
        else
        {
            return "an unknown type";
        }

        if (!into.TryAdd(key, entry))
        {
            return $"the key '{key}' appears twice";
        }

        return null;
    }

    private static bool TryReadFloat(JsonElement value, out float result)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            return value.TryGetSingle(out result) && float.IsFinite(result);
        }

        if (value.ValueKind == JsonValueKind.String)
        {
            if (value.ValueEquals(NaNText))
            {
                result = float.NaN;
                return true;
            }

            if (value.ValueEquals(PositiveInfinityText))
            {
                result = float.PositiveInfinity;
                return true;
            }

            if (value.ValueEquals(NegativeInfinityText))
            {
                result = float.NegativeInfinity;
                return true;
            }
        }

        result = 0;
        return false;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (DataPaths.IsIoFailure(e))
        {
            // Best effort: a stale temporary file is overwritten by the next save.
        }
    }

    private static string FullPathOrSelf(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (DataPaths.IsIoFailure(e))
        {
            // Saving will fail and say so; loading finds nothing.
            return path;
        }
    }

    private enum ValueKind : byte
    {
        Int,
        Float,
        String,
    }

    private readonly struct Entry
    {
        public Entry(ValueKind kind, int intValue, float floatValue, string? stringValue)
        {
            Kind = kind;
            Int = intValue;
            Float = floatValue;
            String = stringValue;
        }

        public ValueKind Kind { get; }

        public int Int { get; }

        public float Float { get; }

        public string? String { get; }

        public bool SameAs(in Entry other) =>
            Kind == other.Kind && Int == other.Int
            && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float)
            && string.Equals(String, other.String, StringComparison.Ordinal);
    }
}
