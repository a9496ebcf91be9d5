using System.Text.Json;
using System.Text.Json.Serialization;
using AulaArcade.Engine;

namespace AulaArcade.Session;

/// <summary>
/// JSON of the backend's records. Members map to fields by exact name. Texts are lenient because the backend
/// may send a key as a number: a number reads as its digits, null or an absent member as "".
/// Nothing here throws: unreadable text gives an empty answer and one log line.
/// </summary>
public static class JsonHelper
{
    public sealed class Wrapper<T>
    {
        public T[] array = [];
    }

    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        Converters = { new LenientTextConverter() },
    };

    /// <summary>Reads a bare JSON array by wrapping it as the member "array" of an object.</summary>
    public static T[] getJsonArray<T>(string json)
    {
        // Check the text alone first: wrapped, a text like `[], "array": [...]` would still parse.
        if (!IsArray(json, out var problem))
        {
            Report($"JSON array expected ({problem}); read as no entries");
            return [];
        }
        var wrapped = "{ \"array\": " + json + "}";
        try
        {
            var w = JsonSerializer.Deserialize<Wrapper<T>>(wrapped, Options);
            return (w?.array ?? []).Where(e => e != null).ToArray();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Report($"JSON array could not be read ({e.Message}); read as no entries");
            return [];
        }
    }

    /// <summary>The wrapped object text <c>{"array":[...]}</c>, not a bare array.</summary>
    public static string arrayToJson<T>(T[] array) =>
        JsonSerializer.Serialize(new Wrapper<T> { array = array ?? [] }, Options);

    /// <summary>Reads one record; null (with one log line naming <paramref name="what"/>) when the text is not one.</summary>
    public static T? FromJson<T>(string json, string what) where T : class
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Report($"Problem reading {what}: it is empty");
            return null;
        }
        try
        {
            var value = JsonSerializer.Deserialize<T>(json, Options);
            if (value == null) Report($"Problem reading {what}: it is null");
            return value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Report($"Problem reading {what}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A module reply or the stored "moduleList": one module object with at least one question; null (with one
    /// log line) for anything else, such as a portal's HTML page, cut-off JSON or an object with no questions.
    /// </summary>
    public static Module? ReadModule(string json)
    {
        var module = FromJson<Module>(json, CanvasSession.KeyModuleList);
        if (module == null) return null;
        if (module.questions.Length > 0) return module;
        Report($"Problem reading {CanvasSession.KeyModuleList}: it holds no questions");
        return null;
    }

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    private static bool IsArray(string? json, out string problem)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            problem = "empty text";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            problem = doc.RootElement.ValueKind == JsonValueKind.Array ? "" : $"got {doc.RootElement.ValueKind}";
            return problem.Length == 0;
        }
        catch (JsonException)
        {
            problem = "not JSON";
            return false;
        }
    }

    private static void Report(string line) => (GameHost.Current?.Log ?? Log.Fallback).Info(line);

    /// <summary>Texts that also accept numbers (as their digits), booleans, and null (as "").</summary>
    private sealed class LenientTextConverter : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    return reader.GetString() ?? "";
                case JsonTokenType.Number:
                    return System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan.ToArray());
                case JsonTokenType.True:
                    return "true";
                case JsonTokenType.False:
                    return "false";
                case JsonTokenType.Null:
                    return "";
                default:
                    throw new JsonException($"text expected, got {reader.TokenType}");
            }
        }

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value ?? "");
    }
}
