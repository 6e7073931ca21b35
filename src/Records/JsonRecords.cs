using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace 序列化统一;

/// <summary>The JSON text form of the payload records: every member written, no white space, text as it is.</summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>The JSON text of a record or a bare value.</summary>
    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Reads JSON text into a fresh record; throws <see cref="JsonRecordException"/> on invalid text or a value of the wrong kind.</summary>
    public static T FromJson<T>(string text)
    {
        if (text is null)
        {
            throw new JsonRecordException($"No JSON text where a {typeof(T).Name} was expected.");
        }

        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException e)
        {
            throw new JsonRecordException($"Not a valid {typeof(T).Name}: {e.Message}", e);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException or FormatException or OverflowException)
        {
            throw new JsonRecordException($"Not a valid {typeof(T).Name}: {e.Message}", e);
        }

        return value ?? throw new JsonRecordException($"The text holds null where a {typeof(T).Name} was expected.");
    }

    /// <summary>Like <see cref="FromJson{T}"/> but reports failure as false with the reason in <paramref name="error"/>.</summary>
    public static bool TryFromJson<T>(string? text, out T? value, out string? error)
    {
        try
        {
            value = FromJson<T>(text!);
            error = null;
            return true;
        }
        catch (JsonRecordException e)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            WriteIndented = false,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            IncludeFields = false,
            NumberHandling = JsonNumberHandling.Strict,
            MaxDepth = 32,
        };
        options.Converters.Add(new PointedFloatConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
