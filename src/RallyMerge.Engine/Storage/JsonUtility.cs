using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace RallyMerge.Engine.Storage;

/// <summary>
/// JSON of plain records: public fields only, in declaration order, compact, enumerations as numbers,
/// lists and arrays as JSON arrays. Properties are left out, as they are not part of a record.
/// </summary>
public static class JsonUtility
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Plain JSON escapes only: the text never goes into a web page, and "é" stays readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        // An authored NaN must not make a save throw.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not FieldInfo)
                info.Properties.RemoveAt(i);
    }

    public static string ToJson(object? record) => record is null ? "" : JsonSerializer.Serialize(record, record.GetType(), s_options);

    /// <summary>The record read from <paramref name="json"/>; default when the text is unreadable.</summary>
    public static T? FromJson<T>(string? json) => TryFromJson<T>(json, out var value) ? value : default;

    /// <summary>False (and default) for empty, malformed or mistyped text; never throws.</summary>
    public static bool TryFromJson<T>(string? json, out T? value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json))
            return false;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, s_options);
            return value is not null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            value = default;
            return false;
        }
    }

    /// <summary>
    /// Like <see cref="TryFromJson{T}(string?, out T)"/> and says why the text was refused,
    /// for a log line.
    /// </summary>
    public static bool TryFromJson<T>(string? json, out T? value, out string error)
    {
        value = default;
        error = "";
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "the text is empty";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(json, s_options);
            if (value is null)
                error = "the text is null";
            return value is not null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }
}
