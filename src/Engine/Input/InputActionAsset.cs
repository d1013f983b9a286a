/*
 * Turns JSON text into a tree of maps, actions and bindings, writes that tree back out, and
 * answers lookups over it. FromJson builds each map's actions before its bindings, because a
 * binding is attached to an action found in the same map. The asset keeps no enabled flag: Enable
 * and Disable pass through the maps to their actions, and Enabled is worked out from them on each
 * read. Lookups walk the maps in the order they were added, so that order decides which of several
 * matches wins.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zoo.Engine.Input;

/// <summary>
/// Action maps loaded from (and written to) the action-asset JSON text: a name, "maps" with "actions" (name,
/// type, id, expectedControlType, initialStateCheck) and "bindings" (name, id, path, action, isComposite,
/// isPartOfComposite, groups, processors, interactions), and "controlSchemes".
/// </summary>
public sealed class InputActionAsset : IDisposable
{
    private readonly List<InputActionMap> _maps = new();

    public InputActionAsset(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<InputActionMap> ActionMaps => _maps;

    /// <summary>Kept for callers that filter bindings by group; the evaluation ignores it.</summary>
    public string? BindingMask { get; set; }

    public IReadOnlyList<string>? Devices { get; set; }

    public IReadOnlyList<string> ControlSchemes { get; private set; } = [];

    /// <summary>
    /// Flattened on each enumeration, map by map and action by action; FindBinding counts in this
    /// same order.
    /// </summary>
    public IEnumerable<InputBinding> Bindings => _maps.SelectMany(m => m.Bindings);

    public IEnumerable<InputAction> Actions => _maps.SelectMany(m => m.Actions);

    /// <summary>
    /// The count test matters because TrueForAll is true for an empty list. A map without actions
    /// reports false, so one such map makes the whole asset read as not enabled.
    /// </summary>
    public bool Enabled => _maps.Count > 0 && _maps.TrueForAll(m => m.Enabled);

    public bool IsDisposed { get; private set; }

    public InputActionMap AddActionMap(string name, string? id = null)
    {
        // Names are not checked for duplicates here; with two maps of the same name, FindActionMap
        // returns the one added first.
        var map = new InputActionMap(name, id) { Asset = this };
        _maps.Add(map);
        return map;
    }

    /// <summary>
    /// Names match in any letter case, ids only exactly.
    /// </summary>
    public InputActionMap? FindActionMap(string nameOrId) =>
        _maps.Find(m => string.Equals(m.Name, nameOrId, StringComparison.OrdinalIgnoreCase) || m.Id == nameOrId);

    /// <summary>An action by "Map/Action", by name or by id; with <paramref name="throwIfNotFound"/> a missing one throws.</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        InputAction? found = null;
        var slash = nameOrId.IndexOf('/');
        // Splits at the first slash only: "Player/Move" looks for "Move" in map "Player", and
        // "A/B/C" looks for "B/C" in "A". A leading slash gives index 0, so that text is searched
        // whole in the maps below.
        if (slash > 0)
        {
            found = FindActionMap(nameOrId[..slash])?.FindAction(nameOrId[(slash + 1)..]);
        }
        else
        {
            foreach (var m in _maps)
            {
                // Once an action is found, ??= stops calling FindAction, so the earliest map wins.
                found ??= m.FindAction(nameOrId);
            }
        }

        if (found == null && throwIfNotFound)
        {
            throw new ArgumentException($"No action '{nameOrId}' in the input actions {Name}.");
        }

        return found;
    }

    public bool Contains(InputAction action) => Actions.Contains(action);

    /// <summary>The index of the first binding whose path or name matches the mask's path, and its action.</summary>
    public int FindBinding(InputBinding mask, out InputAction? action)
    {
        // Runs on across actions and maps instead of restarting: if the first action has two
        // bindings, a match on the second action's first binding returns 2, its position in
        // Bindings.
        var index = 0;
        foreach (var a in Actions)
        {
            foreach (var b in a.Bindings)
            {
                // Empty mask fields are skipped, otherwise a mask without a name would match the
                // first unnamed binding. Either field is enough, and both compare
                // case-sensitively.
                if ((mask.Path.Length > 0 && b.Path == mask.Path) || (mask.Name.Length > 0 && b.Name == mask.Name))
                {
                    action = a;
                    return index;
                }

                index++;
            }
        }

        action = null;
        return -1;
    }

    public void Enable(InputSystem system) => _maps.ForEach(m => m.Enable(system));

    public void Disable() => _maps.ForEach(m => m.Disable());

    public void Dispose()
    {
        Disable();
        IsDisposed = true;
    }

    /// <summary>Reads an asset from its JSON text; malformed text throws a <see cref="FormatException"/>.</summary>
    public static InputActionAsset FromJson(string json)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new FormatException($"Input actions text is not valid JSON: {e.Message}", e);
        }

        // Valid JSON can still have the wrong root: an array such as "[]" or the literal null,
        // which parses to a null node, ends here.
        if (root is not JsonObject obj)
        {
            throw new FormatException("Input actions text must be a JSON object.");
        }

        var asset = new InputActionAsset(Str(obj, "name", "InputActions"));
        // A missing "maps", or one that is not an array, reads as empty; entries that are not
        // objects are skipped. The same holds for actions and bindings below.
        foreach (var mapNode in obj["maps"] as JsonArray ?? [])
        {
            if (mapNode is not JsonObject m)
            {
                continue;
            }

            var map = asset.AddActionMap(Str(m, "name", "Map"), m["id"]?.GetValue<string>());
            foreach (var actionNode in m["actions"] as JsonArray ?? [])
            {
                if (actionNode is not JsonObject a)
                {
                    continue;
                }

                // Letter case is ignored, so "passthrough" gives PassThrough; a missing or unknown
                // type becomes Button.
                var type = Enum.TryParse<InputActionType>(Str(a, "type", "Button"), true, out var t) ? t : InputActionType.Button;
                map.AddAction(Str(a, "name", ""), type, Str(a, "expectedControlType", ""), a["id"]?.GetValue<string>(),
                    a["initialStateCheck"]?.GetValue<bool>() ?? false);
            }

            foreach (var bindingNode in m["bindings"] as JsonArray ?? [])
            {
                if (bindingNode is not JsonObject b)
                {
                    continue;
                }

                var actionName = Str(b, "action", "");
                // Needs the actions loop above to have finished. FindAction also accepts an id or
                // other letter case, which is why the binding stores action.Name and not the text
                // it was given.
                var action = map.FindAction(actionName)
                    ?? throw new FormatException($"Binding {Str(b, "path", "")} names the unknown action '{actionName}' in map {map.Name}.");
                // Appending in file order keeps the parts of a composite behind it, as
                // InputBinding expects.
                action.AddBinding(new InputBinding(
                    Str(b, "name", ""), Str(b, "path", ""), action.Name,
                    b["isComposite"]?.GetValue<bool>() ?? false, b["isPartOfComposite"]?.GetValue<bool>() ?? false,
                    Str(b, "id", ""), Str(b, "groups", ""), Str(b, "processors", ""), Str(b, "interactions", "")));
            }
        }

        // An entry without a name becomes "", so the list keeps one item per array entry.
        asset.ControlSchemes = (obj["controlSchemes"] as JsonArray ?? []).Select(n => n?["name"]?.GetValue<string>() ?? "").ToArray();
        return asset;
    }

    public string ToJson()
    {
        var maps = new JsonArray();
        foreach (var m in _maps)
        {
            var actions = new JsonArray();
            var bindings = new JsonArray();
            foreach (var a in m.Actions)
            {
                actions.Add(new JsonObject
                {
                    ["name"] = a.Name,
                    ["type"] = a.Type.ToString(),
                    ["id"] = a.Id,
                    ["expectedControlType"] = a.ExpectedControlType,
                    ["processors"] = "",
                    ["interactions"] = "",
                    ["initialStateCheck"] = a.InitialStateCheck,
                });
                foreach (var b in a.Bindings)
                {
                    // Bindings of all the map's actions share one array, so the "action" name is
                    // what lets FromJson hand each back to its owner. They come out grouped by
                    // action, even if the loaded text interleaved them.
                    bindings.Add(new JsonObject
                    {
                        ["name"] = b.Name,
                        ["id"] = b.Id,
                        ["path"] = b.Path,
                        ["interactions"] = b.Interactions,
                        ["processors"] = b.Processors,
                        ["groups"] = b.Groups,
                        ["action"] = a.Name,
                        ["isComposite"] = b.IsComposite,
                        ["isPartOfComposite"] = b.IsPartOfComposite,
                    });
                }
            }

            maps.Add(new JsonObject { ["name"] = m.Name, ["id"] = m.Id, ["actions"] = actions, ["bindings"] = bindings });
        }

        var root = new JsonObject { ["name"] = Name, ["maps"] = maps, ["controlSchemes"] = new JsonArray() };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// Gives the fallback when the key is missing, null or not a string: "name": 5 yields the
    /// fallback instead of throwing.
    /// </summary>
    private static string Str(JsonObject o, string key, string fallback) =>
        o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : fallback;
}
