/*
 * Holds action maps and converts them to and from JSON. FromJson builds the maps, adds each map's
 * actions, attaches the bindings to them by action name and finally fills in missing ids; ToJson
 * writes the same layout back. Lookups walk the maps in insertion order and return the first
 * match. Override saving and loading is handed to InputBindingOverrides, which receives the
 * actions of all maps.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Drift.Engine.Diagnostics;

namespace Drift.Engine.Input.Actions;

/// <summary>
/// A set of ordered action maps, loaded from or saved to a JSON description:
/// <c>{ "name": ..., "maps": [ { "name", "id", "actions": [ { "name", "type", "id", "expectedControlType" } ],
/// "bindings": [ { "name", "id", "path", "interactions", "processors", "groups", "action", "isComposite", "isPartOfComposite" } ] } ] }</c>.
/// Missing ids are derived from the names, so they stay the same from run to run (saved overrides keep matching).
/// </summary>
public sealed class InputActionAsset
{
    private readonly List<InputActionMap> maps = new();

    public InputActionAsset(string name = "InputActions") => Name = name;

    public string Name { get; }
    public IReadOnlyList<InputActionMap> ActionMaps => maps;

    public InputActionMap AddActionMap(string name, Guid id = default)
    {
        // Names are not checked for duplicates; with two maps of the same name, a lookup by name
        // finds the first.
        var map = new InputActionMap(name, id) { Asset = this };
        maps.Add(map);
        return map;
    }

    public InputActionMap? FindActionMap(string nameOrId)
    {
        // The text is tried as a name, ignoring case, and also as an id if it parses as a Guid, so
        // one call serves both.
        var isId = Guid.TryParse(nameOrId, out var id);
        foreach (var m in maps)
            if (string.Equals(m.Name, nameOrId, StringComparison.OrdinalIgnoreCase) || (isId && m.Id == id)) return m;
        return null;
    }

    /// <summary>"Map/Action", a bare action name (first match) or an action id; null when absent.</summary>
    public InputAction? FindAction(string nameOrId)
    {
        var slash = nameOrId.IndexOf('/');
        // Only the first slash splits, so "Menu/Tab/Next" looks for "Tab/Next" in map "Menu". If
        // that map is unknown the result is null; the other maps are not searched.
        if (slash > 0) return FindActionMap(nameOrId.Substring(0, slash))?.FindAction(nameOrId.Substring(slash + 1));
        foreach (var m in maps)
            if (m.FindAction(nameOrId) is { } a) return a;
        return null;
    }

    /// <summary>The binding with that id anywhere in the set.</summary>
    public bool TryFindBinding(Guid id, out InputAction? action, out int bindingIndex)
    {
        // Scans every action in order and stops at the first match. The index is the binding's
        // position within that action, as ApplyBindingOverride expects.
        foreach (var m in maps)
            foreach (var a in m.Actions)
            {
                var i = a.GetBindingIndex(id);
                if (i < 0) continue;
                action = a;
                bindingIndex = i;
                return true;
            }
        action = null;
        bindingIndex = -1;
        return false;
    }

    /// <summary>
    /// Evaluated lazily, so adding a map while a caller is still enumerating makes the enumeration
    /// throw.
    /// </summary>
    public IEnumerable<InputAction> AllActions()
    {
        foreach (var m in maps)
            foreach (var a in m.Actions) yield return a;
    }

    public bool Enabled
    {
        get
        {
            // One disabled map makes the whole set count as disabled, and a set without maps is
            // never enabled.
            foreach (var m in maps) if (!m.Enabled) return false;
            return maps.Count > 0;
        }
    }

    public void Enable()
    {
        foreach (var m in maps) m.Enable();
    }

    public void Disable()
    {
        foreach (var m in maps) m.Disable();
    }

    public void RemoveAllBindingOverrides()
    {
        foreach (var m in maps) m.RemoveAllBindingOverrides();
    }

    /// <summary>The overrides as JSON text: <c>{"bindings":[{"action":"Map/Action","id":"guid","path":"...","interactions":"","processors":""}]}</c>.</summary>
    public string SaveBindingOverridesAsJson() => InputBindingOverrides.Save(AllActions());

    /// <summary>
    /// Applies overrides from <see cref="SaveBindingOverridesAsJson"/> text. Malformed text changes nothing, logs a
    /// warning and returns false; entries naming unknown bindings are skipped.
    /// </summary>
    public bool LoadBindingOverridesFromJson(string json, bool removeExisting = true) =>
        InputBindingOverrides.Load(AllActions(), json, removeExisting, this);

    /// <summary>Gives every missing map, action and binding id a stable one derived from its names and position.</summary>
    public void AssignMissingIds()
    {
        foreach (var m in maps)
        {
            // Guid.Empty marks a missing id, so ids that are already set are kept and running this
            // again changes nothing.
            if (m.Id == Guid.Empty) m.Id = StableId(Name, m.Name);
            foreach (var a in m.Actions)
            {
                if (a.Id == Guid.Empty) a.Id = StableId(Name, m.Name, a.Name);
                // The index is part of the hashed text, for example
                // "InputActions/Gameplay/Jump/0". Inserting a binding earlier in the list
                // therefore changes the derived ids of those after it, and renaming the set, map
                // or action changes them too.
                for (var i = 0; i < a.Bindings.Count; i++)
                    if (a.Bindings[i].Id == Guid.Empty) a.Bindings[i].Id = StableId(Name, m.Name, a.Name, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }

    private static Guid StableId(params string[] parts)
    {
        // MD5 serves as a fingerprint here: it yields exactly the 16 bytes a Guid takes, and the
        // same names give the same id. Changing the separator or the hash would change every
        // derived id.
        var bytes = MD5.HashData(Encoding.UTF8.GetBytes(string.Join("/", parts)));
        return new Guid(bytes);
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so its block has to close and flush before the stream is
        // read below.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("name", Name);
            w.WriteStartArray("maps");
            foreach (var m in maps)
            {
                w.WriteStartObject();
                w.WriteString("name", m.Name);
                w.WriteString("id", m.Id.ToString());
                w.WriteStartArray("actions");
                foreach (var a in m.Actions)
                {
                    w.WriteStartObject();
                    w.WriteString("name", a.Name);
                    w.WriteString("type", a.Type.ToString());
                    w.WriteString("id", a.Id.ToString());
                    w.WriteString("expectedControlType", a.ExpectedControlType);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteStartArray("bindings");
                // Bindings are stored per map, not per action, each tagged with its action's name.
                // Keeping the list order matters, because a composite finds its parts by position.
                foreach (var a in m.Actions)
                    foreach (var b in a.Bindings)
                    {
                        w.WriteStartObject();
                        w.WriteString("name", b.Name);
                        w.WriteString("id", b.Id.ToString());
                        // Writes the original path, not the effective one, so overrides do not end
                        // up in this text; they have their own format.
                        w.WriteString("path", b.Path);
                        w.WriteString("interactions", b.Interactions);
                        w.WriteString("processors", b.Processors);
                        w.WriteString("groups", b.Groups);
                        w.WriteString("action", a.Name);
                        w.WriteBoolean("isComposite", b.IsComposite);
                        w.WriteBoolean("isPartOfComposite", b.IsPartOfComposite);
                        w.WriteEndObject();
                    }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Reads a JSON description; null (with an error line) when the text is not one.</summary>
    public static InputActionAsset? FromJson(string json, string fallbackName = "InputActions")
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            // Thrown into the handler below, so a wrong top level is reported in the same way as
            // malformed JSON.
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            var asset = new InputActionAsset(Str(root, "name") is { Length: > 0 } n ? n : fallbackName);
            if (root.TryGetProperty("maps", out var mapsEl) && mapsEl.ValueKind == JsonValueKind.Array)
            {
                foreach (var mEl in mapsEl.EnumerateArray())
                {
                    var map = asset.AddActionMap(Str(mEl, "name"), ParseId(mEl));
                    if (mEl.TryGetProperty("actions", out var actionsEl) && actionsEl.ValueKind == JsonValueKind.Array)
                        foreach (var aEl in actionsEl.EnumerateArray())
                        {
                            // Case is ignored, and a missing or unknown type falls back to Value.
                            var type = Enum.TryParse<InputActionType>(Str(aEl, "type"), true, out var t) ? t : InputActionType.Value;
                            var expected = Str(aEl, "expectedControlType");
                            // An empty type is passed as null so that the action picks its
                            // default, which depends on whether it is a button.
                            map.AddAction(Str(aEl, "name"), type, expected.Length > 0 ? expected : null, ParseId(aEl));
                        }
                    // Has to follow the actions, because each binding looks up its action by name
                    // in this map.
                    if (mEl.TryGetProperty("bindings", out var bindingsEl) && bindingsEl.ValueKind == JsonValueKind.Array)
                        foreach (var bEl in bindingsEl.EnumerateArray())
                        {
                            var action = map.FindAction(Str(bEl, "action"));
                            if (action == null)
                            {
                                Log.Warning($"Input actions '{asset.Name}': binding for unknown action '{Str(bEl, "action")}' in map '{map.Name}' skipped");
                                // One stray binding is dropped with a warning and the rest of the
                                // set still loads.
                                continue;
                            }
                            var binding = new InputBinding(Str(bEl, "path"), Str(bEl, "name"), ParseId(bEl))
                            {
                                Interactions = Str(bEl, "interactions"),
                                Processors = Str(bEl, "processors"),
                                Groups = Str(bEl, "groups"),
                                IsComposite = Bool(bEl, "isComposite"),
                                IsPartOfComposite = Bool(bEl, "isPartOfComposite"),
                            };
                            // The composite flags are set in the initializer above because
                            // AddBindingEntry inspects IsComposite. Bindings are appended in text
                            // order, so parts must directly follow their composite within the same
                            // action.
                            action.AddBindingEntry(binding);
                        }
                }
            }
            // Runs last because binding ids depend on final positions in the lists.
            asset.AssignMissingIds();
            return asset;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // A partly built set is discarded. InvalidOperationException is included because
            // asking a JSON element that is not an object for a property throws it, for example
            // when "maps" contains a number.
            Log.Error($"Input actions '{fallbackName}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A missing property and one of another type both give an empty string, so callers need only
    /// one check.
    /// </summary>
    private static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>
    /// Only a JSON true counts; the string "true" or the number 1 gives false.
    /// </summary>
    private static bool Bool(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>
    /// A missing or unreadable id becomes Guid.Empty, which AssignMissingIds later replaces with a
    /// derived one.
    /// </summary>
    private static Guid ParseId(JsonElement e) => Guid.TryParse(Str(e, "id"), out var id) ? id : Guid.Empty;
}
