/*
 * Builds a tree of maps, actions and bindings from JSON and answers lookups across it. Load
 * fetches the text and passes it to FromJson, which creates the maps and calls ReadAction for each
 * action; duplicates and bad paths surface as FormatException from the add methods and are
 * rethrown as InputAssetException with the place at fault. The set under construction stays local
 * until it is complete, so a failed load hands nothing out. Nothing reads input until Enable is
 * called, which passes down through the maps to the actions.
 */
using System.Collections;
using System.Text.Json;

namespace Bantaro.Platform.Input;

/// <summary>
/// A set of action maps read from a content description. Every load makes a new, independent set (its own
/// enabled state) reading the shared devices. A description that cannot be used is refused with an
/// <see cref="InputAssetException"/> naming the map, action or binding at fault.
/// </summary>
public sealed class InputActionAsset : Asset, IEnumerable<InputAction>
{
    private readonly List<InputActionMap> _maps = new();

    public IReadOnlyList<InputActionMap> actionMaps => _maps;
    public int version { get; private set; } = 1;
    /// <summary>Binding mask applied to the set (kept for callers; no binding filtering is done).</summary>
    public InputBinding? bindingMask { get; set; }
    /// <summary>Devices the set is limited to; null for all.</summary>
    public IReadOnlyList<InputDevice>? devices { get; set; }
    public IReadOnlyList<string> controlSchemes { get; } = Array.Empty<string>();
    public IEnumerable<InputBinding> bindings => _maps.SelectMany(m => m.bindings);
    /// <summary>
    /// A set without maps counts as disabled, and one disabled map, or one map without actions,
    /// makes the whole set report false.
    /// </summary>
    public bool enabled => _maps.Count > 0 && _maps.All(m => m.enabled);

    public InputActionMap AddActionMap(string mapName, string? id = null)
    {
        // Lookups ignore case, so names differing only in case are refused; otherwise the second
        // map could not be found by its name.
        if (_maps.Any(m => string.Equals(m.name, mapName, StringComparison.OrdinalIgnoreCase)))
            throw new FormatException($"two maps are named \"{mapName}\"");
        var m = new InputActionMap(mapName, id) { asset = this };
        _maps.Add(m);
        return m;
    }

    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        // The first match in order of adding wins. Names ignore case, ids must match exactly.
        foreach (var m in _maps)
            if (string.Equals(m.name, nameOrId, StringComparison.OrdinalIgnoreCase) || m.id == nameOrId) return m;
        if (throwIfNotFound) throw new ArgumentException($"No action map \"{nameOrId}\" in \"{name}\".", nameof(nameOrId));
        return null;
    }

    /// <summary>An action by "Map/Action", by name in any map, or by id.</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        // Only the first slash splits: "Player/Jump" looks for Jump in the map Player alone, and a
        // miss there does not try other maps. Without a slash the maps are searched in order, so a
        // name used in two of them gives the first map's action.
        int slash = nameOrId.IndexOf('/');
        if (slash > 0)
        {
            var a = FindActionMap(nameOrId[..slash])?.FindAction(nameOrId[(slash + 1)..]);
            if (a is not null) return a;
        }
        else
            foreach (var m in _maps) if (m.FindAction(nameOrId) is { } a) return a;
        if (throwIfNotFound) throw new ArgumentException($"No action \"{nameOrId}\" in \"{name}\".", nameof(nameOrId));
        return null;
    }

    /// <summary>Index (within its action) of the first binding matching the mask, and the action; -1 when none.</summary>
    public int FindBinding(InputBinding mask, out InputAction? action)
    {
        // Enumerating the set walks the actions map by map in the order they were added, so a mask
        // that fits several bindings gives the earliest.
        foreach (var a in this)
        {
            var list = a.bindings;
            for (int i = 0; i < list.Count; i++)
                if (mask.Matches(list[i])) { action = a; return i; }
        }
        action = null;
        return -1;
    }

    /// <summary>
    /// Compares by reference: an action of the same name from another load is not contained.
    /// </summary>
    public bool Contains(InputAction action) => _maps.Any(m => m.actions.Contains(action));

    public void Enable() { foreach (var m in _maps) m.Enable(); }
    public void Disable() { foreach (var m in _maps) m.Disable(); }

    /// <summary>Disables every action and lets the set go.</summary>
    public void Dispose() { Disable(); IsAlive = false; }

    public IEnumerator<InputAction> GetEnumerator() => _maps.SelectMany(m => m.actions).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Reads a set from a text resource of the content ("inputs" is Resources/inputs.json).</summary>
    public static InputActionAsset Load(string resourceName)
    {
        var text = Resources.Load<TextAsset>(resourceName)
            ?? throw new InputAssetException($"Input: there is no input description \"{resourceName}\" in the content.");
        return FromJson(text.text, resourceName);
    }

    /// <summary>
    /// Parses a description: {"name", "version", "maps": [{"name", "id", "actions": [{"name", "id", "type":
    /// "value|button|passThrough", "control", "initialStateCheck", "bindings": [{"id", "path", "processors"}]}]}]}.
    /// </summary>
    public static InputActionAsset FromJson(string json, string? fallbackName = null)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new InputAssetException($"Input: \"{fallbackName}\" is not valid JSON: {e.Message}", e); }
        // The elements read below belong to the document and cannot be used after it is disposed.
        // The set keeps only strings and values taken from them.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InputAssetException($"Input: \"{fallbackName}\" is not an object.");
            // The description's own name comes first, then the resource name, then a fixed
            // default.
            var asset = new InputActionAsset { name = Str(root, "name") ?? fallbackName ?? "inputs" };
            if (root.TryGetProperty("version", out var ver) && ver.TryGetInt32(out var vn)) asset.version = vn;
            if (!root.TryGetProperty("maps", out var maps) || maps.ValueKind != JsonValueKind.Array)
                throw new InputAssetException($"Input: \"{asset.name}\" has no list of maps.");
            // One set of ids for the whole description: a binding may not reuse the id of a map or
            // an action either.
            var ids = new HashSet<string>();
            foreach (var m in maps.EnumerateArray())
            {
                // Str gives null for an element that is not an object, so such an entry is refused
                // here, before TryGetProperty, which throws on anything but an object, is reached.
                var mapName = Str(m, "name");
                if (string.IsNullOrWhiteSpace(mapName)) throw new InputAssetException($"Input: a map of \"{asset.name}\" has no name.");
                var mapId = Unique(ids, Str(m, "id"), $"map \"{mapName}\"");
                InputActionMap map;
                try { map = asset.AddActionMap(mapName, mapId); }
                catch (FormatException e) { throw new InputAssetException($"Input: {e.Message}."); }
                if (!m.TryGetProperty("actions", out var actions) || actions.ValueKind != JsonValueKind.Array)
                    throw new InputAssetException($"Input: the map \"{mapName}\" has no list of actions.");
                foreach (var a in actions.EnumerateArray()) ReadAction(map, a, ids);
            }
            return asset;
        }
    }

    private static void ReadAction(InputActionMap map, JsonElement a, HashSet<string> ids)
    {
        var actionName = Str(a, "name");
        if (string.IsNullOrWhiteSpace(actionName)) throw new InputAssetException($"Input: an action of the map \"{map.name}\" has no name.");
        string where = $"action \"{map.name}/{actionName}\"";
        // A missing type, or one that is not a string, means value; an unknown string is refused.
        // Case does not matter.
        var typeText = Str(a, "type") ?? "value";
        InputActionType type = typeText.ToLowerInvariant() switch
        {
            "value" => InputActionType.Value,
            "button" => InputActionType.Button,
            "passthrough" or "pass-through" => InputActionType.PassThrough,
            _ => throw new InputAssetException($"Input: the {where} has an unknown type \"{typeText}\"."),
        };
        // Only the JSON literal true turns this on; the string "true" or the number 1 leaves it
        // off.
        bool initial = a.TryGetProperty("initialStateCheck", out var isc) && isc.ValueKind == JsonValueKind.True;
        InputAction action;
        // No binding is passed because the list below adds them with their ids. A repeated id
        // throws InputAssetException from Unique, which the catch for FormatException lets through
        // unchanged.
        try { action = map.AddAction(actionName, type, null, expectedControlType: Str(a, "control"), id: Unique(ids, Str(a, "id"), where), initialStateCheck: initial); }
        catch (FormatException e) { throw new InputAssetException($"Input: {e.Message}."); }
        if (!a.TryGetProperty("bindings", out var bindings) || bindings.ValueKind != JsonValueKind.Array)
            throw new InputAssetException($"Input: the {where} has no list of bindings.");
        // Bindings often have no name or id, so messages point to them by position, counted from
        // 0.
        int index = 0;
        foreach (var b in bindings.EnumerateArray())
        {
            var path = Str(b, "path");
            var bid = Unique(ids, Str(b, "id"), $"binding {index} of the {where}");
            // A missing path reaches AddBinding as null, is looked up as an empty path and is
            // refused like an unknown one.
            try { action.AddBinding(new InputBinding { id = bid, path = path, processors = Str(b, "processors"), action = actionName }); }
            catch (FormatException e) { throw new InputAssetException($"Input: binding {index} (\"{path}\") of the {where}: {e.Message}."); }
            index++;
        }
    }

    /// <summary>
    /// Missing and empty ids become null and are not recorded, so any number of entries may omit
    /// theirs. Maps and actions then generate a Guid, while a binding's id stays null. Ids that
    /// differ in case are distinct.
    /// </summary>
    private static string? Unique(HashSet<string> ids, string? id, string what)
    {
        if (string.IsNullOrEmpty(id)) return null;
        if (!ids.Add(id)) throw new InputAssetException($"Input: the {what} reuses the id {id}.");
        return id;
    }

    /// <summary>
    /// A property of the wrong kind is treated like a missing one: a numeric name, such as 5, gives
    /// null.
    /// </summary>
    private static string? Str(JsonElement e, string key)
        => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
