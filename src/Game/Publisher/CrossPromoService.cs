/*
 * Pairs the locally authored promo records with quest indexes from the remote config and raises
 * OnShowCrossPromo when a completed quest matches one. OnStart parses the remote text, builds the
 * entity list and only then subscribes to the quest system; OnDestroy unsubscribes. List order
 * matters, because the completion handler stops at its first match: records with a remote index
 * come first, the others follow with their local index.
 */
using System.Text.Json;
using OrvantaSpace;
using Quests;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Publisher;

/// <summary>
/// The cross-promotion offers after quests: the local records, with the quest indexes of the remote
/// <c>crossPromoOverrides</c>; without overrides there are no offers. A completed quest raises the first offer of its index.
/// </summary>
public class CrossPromoService : Component
{
    public CrossPromoRecord[] crossPromoRecords = Array.Empty<CrossPromoRecord>();

    [Inject]
    private NewQuestSystem _newQuestSystem = null!;

    private readonly List<CrossPromoEntity> _crossPromoEntities = new();

    public event Action<CrossPromoEntity>? OnShowCrossPromo;

    /// <summary>
    /// This is the live list, not a copy, so a later CreateEntities call changes what a holder of
    /// it sees.
    /// </summary>
    public IReadOnlyList<CrossPromoEntity> Entities => _crossPromoEntities;

    public void ShowCrossPromo(CrossPromoEntity crossPromoEntity) => OnShowCrossPromo?.Invoke(crossPromoEntity);

    /// <summary>The override list of <paramref name="text"/>; an empty text gives none, a broken one is logged once and gives none.</summary>
    public static List<CrossPromoRemoteRecord> ParseOverrides(string? text)
    {
        var list = new List<CrossPromoRemoteRecord>();
        if (string.IsNullOrWhiteSpace(text))
        {
            return list;
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                // Valid JSON that is not an array, such as a single object, is sent to the catch
                // below and so ends like broken text.
                throw new JsonException("it is not a list");
            }

            foreach (var entry in document.RootElement.EnumerateArray())
            {
                // An entry that is no object, has no string Id, or has a number such as 2.5 that
                // is no Int32 is skipped without a log; the other entries still count.
                if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("Id", out var id) && id.ValueKind == JsonValueKind.String
                    && entry.TryGetProperty("QuestIndex", out var index) && index.TryGetInt32(out var questIndex))
                {
                    list.Add(new CrossPromoRemoteRecord(id.GetString()!, questIndex));
                }
            }
        }
        catch (JsonException e)
        {
            Log.Warning("[CrossPromoService] The remote crossPromoOverrides cannot be read (" + e.Message + "); no cross-promotion offers.");
            list.Clear();
        }

        return list;
    }

    protected override void OnStart()
    {
        CreateEntities(ParseOverrides(OrvantaConfig.remoteConfig.crossPromoOverrides));
        _newQuestSystem.OnQuestComplete += OnQuestComplete;
    }

    protected override void OnDestroy() => _newQuestSystem.OnQuestComplete -= OnQuestComplete;

    internal void CreateEntities(List<CrossPromoRemoteRecord> overrides)
    {
        _crossPromoEntities.Clear();
        if (overrides.Count == 0)
        {
            return;
        }

        var overridden = new HashSet<string>(StringComparer.Ordinal);
        // The local records drive the outer loop, so a remote Id without a local record adds
        // nothing, and the break lets the first of duplicate remote Ids win. With local a(1),
        // b(2), c(3) and an override b to 7, the list becomes b(7), a(1), c(3).
        foreach (var record in crossPromoRecords)
        {
            foreach (var o in overrides)
            {
                if (o.Id == record.id)
                {
                    overridden.Add(record.id);
                    _crossPromoEntities.Add(new CrossPromoEntity(o.Id, record.crossPromoSprite, record.url, o.QuestIndex));
                    break;
                }
            }
        }

        foreach (var record in crossPromoRecords)
        {
            if (!overridden.Contains(record.id))
            {
                _crossPromoEntities.Add(new CrossPromoEntity(record.id, record.crossPromoSprite, record.url, record.questIndex));
            }
        }
    }

    /// <summary>
    /// At most one offer is raised per quest, even when several entities share its index.
    /// </summary>
    internal void OnQuestComplete(Quest quest)
    {
        var index = _newQuestSystem.GetQuestIndex(quest);
        foreach (var entity in _crossPromoEntities)
        {
            if (entity.QuestIndex == index)
            {
                OnShowCrossPromo?.Invoke(entity);
                return;
            }
        }
    }
}
