using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace 序列化统一;

/// <summary>The JSON text form of the payload records: every member written, no white space, text as it is.</summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>The JSON text of a record or a bare value; text is written as it is, quotes and control characters escaped.</summary>
    public static string ToJson<T>(T value) => UnescapeSurrogatePairs(JsonSerializer.Serialize(value, Options));

    // The serializer's encoders escape every character outside the basic plane (as a pair of \u escapes); such a pair is
    // written back as the character itself. A lone surrogate stays escaped, and so does anything after an escaped backslash.
    private static string UnescapeSurrogatePairs(string json)
    {
        if (!json.Contains("\\u", StringComparison.Ordinal)) return json;
        var text = new System.Text.StringBuilder(json.Length);
        // From the start: only there is it known which backslashes begin an escape.
        for (int i = 0; i < json.Length; i++)
        {
            char c = json[i];
            if (c != '\\' || i + 1 >= json.Length)
            {
                text.Append(c);
                continue;
            }
            if (json[i + 1] == 'u' && i + 12 <= json.Length && json[i + 6] == '\\' && json[i + 7] == 'u'
                && TryHex(json.AsSpan(i + 2, 4), out char high) && char.IsHighSurrogate(high)
                && TryHex(json.AsSpan(i + 8, 4), out char low) && char.IsLowSurrogate(low))
            {
                text.Append(high).Append(low);
                i += 11;
                continue;
            }
            // Any other escape is copied whole, so an escaped backslash never starts a pair.
            text.Append(c).Append(json[i + 1]);
            i++;
        }
        return text.ToString();
    }

    private static bool TryHex(ReadOnlySpan<char> digits, out char value)
    {
        bool ok = ushort.TryParse(digits, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out ushort n);
        value = (char)n;
        return ok;
    }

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
