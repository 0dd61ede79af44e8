// Json: the engine's one JSON dialect, over System.Text.Json.
// Contract: public fields and properties are members, names are matched exactly as written
// (case-sensitive, no naming policy), enums are numbers, [NonSerialized] fields are left out.
// Reading never throws: bad input yields default and a warning (FromJson) or false (TryFromJson).
// Key decision: designers edit these files by hand, so comments and trailing commas are accepted.
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Content;

public static class Json
{
    public static JsonSerializerOptions Options { get; } = CreateOptions(pretty: false);
    public static JsonSerializerOptions PrettyOptions { get; } = CreateOptions(pretty: true);

    /// <summary>Reads <paramref name="json"/> as a <typeparamref name="T"/>; on bad input logs a warning and returns default.</summary>
    public static T? FromJson<T>(string? json)
    {
        if (TryFromJson(json, out T? value, out var error)) return value;
        Log.Warning($"Json: could not read {typeof(T).Name}: {error}");
        return default;
    }

    public static bool TryFromJson<T>(string? json, out T? value) => TryFromJson(json, out value, out _);

    /// <summary>Reads without logging; <paramref name="error"/> says what was wrong when it returns false.</summary>
    public static bool TryFromJson<T>(string? json, out T? value, [NotNullWhen(false)] out string? error)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json)) { error = "the text is empty"; return false; }
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The JSON text of <paramref name="value"/> (by its runtime type), or null with a logged error when it
    /// cannot be written (a reference cycle, an unsupported member). Null on failure rather than an empty
    /// text, so a caller that stores the result cannot overwrite good data with nothing.
    /// </summary>
    public static string? ToJson(object? value, bool pretty = false)
    {
        if (value is null) return "null";
        try
        {
            return JsonSerializer.Serialize(value, value.GetType(), pretty ? PrettyOptions : Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Json: could not write {value.GetType().Name}: {e.Message}");
            return null;
        }
    }

    static JsonSerializerOptions CreateOptions(bool pretty)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(SkipNonSerializedFields);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            PropertyNamingPolicy = null,
            WriteIndented = pretty,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }

    // Runtime-only fields ([NonSerialized]) are no more part of the stored form than of a template copy.
    static void SkipNonSerializedFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is FieldInfo field && field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                info.Properties.RemoveAt(i);
        }
    }
}
