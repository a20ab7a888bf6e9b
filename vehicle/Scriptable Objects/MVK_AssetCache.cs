using System.Text.Json;
using System.Text.Json.Serialization;
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

/// <summary>
/// Lazily loads one packaged JSON asset by name and keeps it for the run. A missing or unreadable resource reads as
/// none (with an error line) and is looked up again on the next read.
/// </summary>
public sealed class MVK_AssetCache<T> where T : class
{
    private readonly string resourceName;
    private T? cached;

    public MVK_AssetCache(string resourceName) => this.resourceName = resourceName;

    public T? Instance => cached ??= MVK_Assets.Load<T>(resourceName);

    /// <summary>Replaces the cached asset (tests and tools); null forces a reload on the next read.</summary>
    public void Set(T? asset) => cached = asset;
}

/// <summary>Reads the package's JSON assets from the "Content" folder next to the application.</summary>
public static class MVK_Assets
{
    /// <summary>Folder the assets are read from; defaults to "Content" under the application's base folder.</summary>
    public static string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content");

    public static readonly JsonSerializerOptions Options = CreateOptions();

    public static T? Load<T>(string resourceName) where T : class
    {
        var path = Path.Combine(ContentRoot, resourceName + ".json");
        try
        {
            if (!File.Exists(path))
            {
                Log.Error($"Resource \"{resourceName}\" was not found at {path}.");
                return null;
            }
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Resource \"{resourceName}\" could not be read: {e.Message}");
            return null;
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = true,
        };
        o.Converters.Add(new JsonStringEnumConverter());
        o.Converters.Add(new CurveConverter());
        return o;
    }

    /// <summary>A curve as a list of [time, value] pairs with flat tangents.</summary>
    private sealed class CurveConverter : JsonConverter<AnimationCurve>
    {
        public override AnimationCurve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var points = JsonSerializer.Deserialize<float[][]>(ref reader) ?? Array.Empty<float[]>();
            var keys = new List<(float, float)>(points.Length);
            foreach (var p in points)
                if (p is { Length: >= 2 }) keys.Add((p[0], p[1]));
            return AnimationCurve.Flat(keys.ToArray());
        }

        public override void Write(Utf8JsonWriter writer, AnimationCurve value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var k in value.Keys)
            {
                writer.WriteStartArray();
                writer.WriteNumberValue(k.Time);
                writer.WriteNumberValue(k.Value);
                writer.WriteEndArray();
            }
            writer.WriteEndArray();
        }
    }
}
