using System.Text.Json;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Quests;

/// <summary>
/// The per-quest cooldowns from the remote game settings. The setting is a JSON array of records
/// <c>{"Id": "quest name", "cooldown": seconds}</c>; only quests named there cool down.
/// Text that is not such an array gives no overrides; records without a usable name or cooldown are skipped;
/// a name listed twice keeps its first cooldown. Each problem is logged once, and nothing is thrown.
/// </summary>
public sealed class QuestRemoteRepository : IInitializable
{
    private const string Tag = "[QuestRemoteRepository] ";
    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = 16, AllowTrailingCommas = true };

    private readonly Dictionary<string, int> _questOverrides = new(StringComparer.Ordinal);
    private readonly List<QuestRemoteRecord> _records = new();
    private readonly IRemoteQuestSettings _settings;
    private bool _initialized;

    public QuestRemoteRepository(IRemoteQuestSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    /// <summary>The records taken from the remote list, in list order.</summary>
    public IReadOnlyList<QuestRemoteRecord> Records => _records;

    public bool IsInitialized => _initialized;

    /// <summary>Reads the remote list; runs once, before the quests restore.</summary>
    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        string? text;
        try
        {
            text = _settings.QuestOverrides;
        }
        catch (Exception e)
        {
            Log.Exception(e, Tag + "Reading the quest overrides failed; no quest cools down");
            return;
        }

        Parse(text);
    }

    /// <summary>The cooldown in seconds for that quest name, or -1 when the quest has no record.</summary>
    public int GetCooldown(string id) => id != null && _questOverrides.TryGetValue(id, out var c) ? c : -1;

    private void Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, ReaderOptions);
        }
        catch (JsonException e)
        {
            Log.Warning(Tag + $"The quest overrides are not valid JSON ({e.Message}); no quest cools down.");
            return;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Null)
            {
                return;
            }

            if (root.ValueKind != JsonValueKind.Array)
            {
                Log.Warning(Tag + $"The quest overrides are a JSON {root.ValueKind}, not a list; no quest cools down.");
                return;
            }

            var index = 0;
            foreach (var item in root.EnumerateArray())
            {
                var problem = ReadRecord(item, out var record);
                if (problem != null)
                {
                    Log.Warning(Tag + $"Quest override {index} skipped: {problem}.");
                }
                else if (!_questOverrides.TryAdd(record!.Id, record.Cooldown))
                {
                    Log.Warning(Tag + $"Quest override {index} skipped: '{record.Id}' is listed twice; its first cooldown stays.");
                }
                else
                {
                    _records.Add(record);
                }

                index++;
            }
        }
    }

    private static string? ReadRecord(JsonElement item, out QuestRemoteRecord? record)
    {
        record = null;
        if (item.ValueKind != JsonValueKind.Object)
        {
            return "not an object";
        }

        if (!item.TryGetProperty("Id", out var id) || id.ValueKind != JsonValueKind.String)
        {
            return "no text \"Id\"";
        }

        if (!item.TryGetProperty("cooldown", out var cooldown))
        {
            return "no \"cooldown\"";
        }

        int seconds;
        if (cooldown.ValueKind == JsonValueKind.Number && cooldown.TryGetInt32(out var whole))
        {
            seconds = whole;
        }
        else if (cooldown.ValueKind == JsonValueKind.Number && cooldown.TryGetDouble(out var real) && double.IsFinite(real)
            && real >= int.MinValue && real <= int.MaxValue)
        {
            seconds = (int)Math.Truncate(real);
        }
        else
        {
            return "\"cooldown\" is not a whole number of seconds";
        }

        var name = id.GetString();
        if (string.IsNullOrEmpty(name))
        {
            return "an empty \"Id\"";
        }

        record = new QuestRemoteRecord(name, seconds);
        return null;
    }
}
