/*
 * Turns the overrides of a set of actions into JSON text and applies such text back. Save writes
 * one entry for each overridden binding. Load first collects the entries into a list, then
 * optionally clears the present overrides, then finds each target by binding id and finally raises
 * a single change notice for the object the caller names.
 */
using System.Text;
using System.Text.Json;
using Drift.Engine.Diagnostics;

namespace Drift.Engine.Input.Actions;

/// <summary>Writes and reads binding overrides as <c>{"bindings":[{"action","id","path","interactions","processors"}]}</c>.</summary>
internal static class InputBindingOverrides
{
    public static string Save(IEnumerable<InputAction> actions)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it must be disposed before the stream is read below,
        // or the text would be cut short.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteStartArray("bindings");
            foreach (var a in actions)
                foreach (var b in a.Bindings)
                {
                    if (!b.HasOverride) continue;
                    w.WriteStartObject();
                    w.WriteString("action", a.QualifiedName);
                    w.WriteString("id", b.Id.ToString());
                    w.WriteString("path", b.OverridePath);
                    w.WriteString("interactions", b.Interactions);
                    w.WriteString("processors", b.Processors);
                    w.WriteEndObject();
                }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Parses everything first, so malformed text changes nothing.</summary>
    public static bool Load(IEnumerable<InputAction> actions, string? json, bool removeExisting, object changed)
    {
        var entries = new List<(Guid Id, string Action, string Path)>();
        try
        {
            // Null becomes empty text, which is not valid JSON, so it ends in the warning and
            // false like other malformed input.
            using var doc = JsonDocument.Parse(json ?? "");
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("bindings", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException("no \"bindings\" list");
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) throw new FormatException("a binding entry is not an object");
                // A missing or unreadable id does not reject the text; it becomes Guid.Empty and
                // the entry is counted as skipped later. A missing path, by contrast, rejects
                // everything.
                var id = e.TryGetProperty("id", out var idEl) && idEl.ValueKind == JsonValueKind.String && Guid.TryParse(idEl.GetString(), out var g) ? g : Guid.Empty;
                var action = e.TryGetProperty("action", out var aEl) && aEl.ValueKind == JsonValueKind.String ? aEl.GetString() ?? "" : "";
                if (!e.TryGetProperty("path", out var pEl) || pEl.ValueKind != JsonValueKind.String) throw new FormatException("a binding entry has no path");
                entries.Add((id, action, pEl.GetString() ?? ""));
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException)
        {
            Log.Warning($"Binding overrides not applied: {e.Message}");
            return false;
        }

        var touched = false;
        // The sequence is walked here and again for each entry, so it must give the same actions
        // every time.
        foreach (var a in actions)
            foreach (var b in a.Bindings)
            {
                if (!removeExisting || !b.HasOverride) continue;
                b.OverridePath = null;
                touched = true;
            }
        var skipped = 0;
        foreach (var (id, actionName, path) in entries)
        {
            var found = false;
            foreach (var a in actions)
            {
                // Bindings made without an id carry Guid.Empty, so searching for that value could
                // hit an unrelated one.
                var i = id == Guid.Empty ? -1 : a.GetBindingIndex(id);
                if (i < 0) continue;
                // When two entries share an id, the later one wins.
                a.Bindings[i].OverridePath = path;
                found = touched = true;
                break;
            }
            if (!found) skipped++;
        }
        if (skipped > 0) Log.Warning($"Binding overrides: {skipped} entries name no known binding and were skipped");
        // The OverridePath setter only parses the path again and tells nobody, so listeners depend
        // on this call. It is left out when nothing was cleared or set.
        if (touched) InputActionSystem.Notify(changed, InputActionChange.BoundControlsChanged);
        // True means the text was readable, even if every entry was skipped.
        return true;
    }
}
