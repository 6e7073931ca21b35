using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace 序列化统一;

/// <summary>Floats as JSON numbers that always carry a decimal point; non-finite values as their names in strings.</summary>
internal sealed class PointedFloatConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        ReadFloat(ref reader);

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
        WriteFloat(writer, value);

    /// <summary>Reads a number, or one of the names "NaN", "Infinity", "-Infinity".</summary>
    internal static float ReadFloat(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            return reader.TryGetDouble(out double number)
                ? (float)number
                : throw new JsonException("A number that is not a float.");
        }

        if (reader.TokenType == JsonTokenType.String)
        {
            return reader.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => throw new JsonException("A string where a float was expected."),
            };
        }

        throw new JsonException($"{reader.TokenType} where a float was expected.");
    }

    /// <summary>Writes the shortest text that reads back as the same float, with a decimal point.</summary>
    internal static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (!float.IsFinite(value))
        {
            writer.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
            return;
        }

        string text = value.ToString(CultureInfo.InvariantCulture);
        if (!text.Contains('.', StringComparison.Ordinal))
        {
            int exponent = text.IndexOf('E', StringComparison.Ordinal);
            text = exponent < 0 ? text + ".0" : string.Concat(text.AsSpan(0, exponent), ".0", text.AsSpan(exponent));
        }

        writer.WriteRawValue(text, skipInputValidation: true);
    }
}
