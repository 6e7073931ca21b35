using System.Text.Json;
using System.Text.Json.Serialization;

namespace 序列化统一;

/// <summary>
/// Writes a vector as {"x":..,"y":..,"z":..}; reads whatever form a peer chose (object, array, null, anything),
/// taking the numbers it can find and zero for the rest, because nothing in the client relies on these values.
/// </summary>
internal sealed class LenientVector3Converter : JsonConverter<Vector3>
{
    public override bool HandleNull => true;

    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var document = JsonDocument.ParseValue(ref reader);
        var value = document.RootElement;
        return value.ValueKind switch
        {
            JsonValueKind.Object => new Vector3(Component(value, "x"), Component(value, "y"), Component(value, "z")),
            JsonValueKind.Array => new Vector3(Element(value, 0), Element(value, 1), Element(value, 2)),
            _ => new Vector3(0, 0, 0),
        };
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }

        writer.WriteStartObject();
        writer.WritePropertyName("x");
        PointedFloatConverter.WriteFloat(writer, value.x);
        writer.WritePropertyName("y");
        PointedFloatConverter.WriteFloat(writer, value.y);
        writer.WritePropertyName("z");
        PointedFloatConverter.WriteFloat(writer, value.z);
        writer.WriteEndObject();
    }

    private static float Component(JsonElement value, string name)
    {
        foreach (var property in value.EnumerateObject())
        {
            if (string.Equals(property.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return Number(property.Value);
            }
        }

        return 0;
    }

    private static float Element(JsonElement value, int index) =>
        index < value.GetArrayLength() ? Number(value[index]) : 0;

    private static float Number(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double number) ? (float)number : 0;
}
