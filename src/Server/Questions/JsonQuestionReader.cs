/*
 * Turns the UTF-8 bytes of a JSON array into question candidates for an ImportCollector. Read
 * streams over the array with one forward-only reader, loads one object at a time into a
 * JsonDocument, and lets ReadQuestion copy its properties into a QuestionFields and submit it.
 * Content problems gather in that QuestionFields, while structural and syntax errors go straight
 * to the collector. A syntax error ends the read, but what the collector already holds stays
 * there.
 */
using System.Text.Json;

namespace QuizGame.Server.Questions;

/// <summary>Reads a JSON array of question objects, naming the line where each offending object starts.</summary>
internal static class JsonQuestionReader
{
    /// <summary>
    /// A well-formed file nests three deep: array, object, list of strings. Nesting beyond MaxDepth
    /// makes the reader throw, which Read reports as invalid JSON. Comments and trailing commas are
    /// accepted.
    /// </summary>
    private static readonly JsonReaderOptions Options = new()
    {
        MaxDepth = 8,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Parses the whole file; syntax errors stop the read, content errors skip one question.</summary>
    public static void Read(ReadOnlySpan<byte> utf8, ImportCollector collector)
    {
        var lines = new LineIndex(utf8);
        var reader = new Utf8JsonReader(utf8, Options);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
            {
                collector.Error(lines.LineOf(reader.TokenStartIndex), "the file must be a JSON array of question objects");
                return;
            }

            while (!collector.Stopped && reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // Taken before the value is parsed, because parsing moves the reader on to the end
                // of the object.
                int line = lines.LineOf(reader.TokenStartIndex);
                if (!collector.Count(line))
                {
                    return;
                }

                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    collector.Error(line, $"expected a question object, found {Describe(reader.TokenType)}");
                    // Moves past a nested array to its closing bracket, so its entries are not
                    // mistaken for questions; on a plain value it does nothing.
                    reader.Skip();
                    continue;
                }

                // ParseValue leaves the reader on the object's closing brace, so the loop's next
                // Read reaches the following element. The document is disposed after each
                // question, which is fine because ReadString and ReadList take out separate
                // strings.
                using var element = JsonDocument.ParseValue(ref reader);
                ReadQuestion(element.RootElement, line, collector);
            }

            // Anything after the closing bracket makes the reader throw, so a truncated or doubled file is noticed.
            while (!collector.Stopped && reader.Read())
            {
            }
        }
        catch (JsonException ex)
        {
            int line = (int)Math.Min((ex.LineNumber ?? 0) + 1, int.MaxValue);
            collector.Error(line, $"not valid JSON: {FirstSentence(ex.Message)}");
        }
    }

    private static void ReadQuestion(JsonElement item, int line, ImportCollector collector)
    {
        var fields = new QuestionFields();
        foreach (var property in item.EnumerateObject())
        {
            // EnumerateObject yields repeated names too. The first value is kept and the repeat
            // becomes a problem, even when the name is unknown.
            if (!fields.Seen.Add(property.Name))
            {
                fields.Problems.Add($"key \"{property.Name}\" appears twice");
                continue;
            }

            // Keys must match exactly, case included, unlike the column names of a CSV header.
            switch (property.Name)
            {
                case QuestionKeys.Subject: fields.Subject = ReadString(property, fields); break;
                case QuestionKeys.Text: fields.Text = ReadString(property, fields); break;
                case QuestionKeys.Explanation: fields.Explanation = ReadString(property, fields); break;
                case QuestionKeys.Answers: fields.Answers = ReadList(property, fields); break;
                case QuestionKeys.WrongOptions: fields.WrongOptions = ReadList(property, fields); break;
                default: fields.Problems.Add($"unknown key \"{Clip(property.Name)}\""); break;
            }
        }

        // Submitted even when problems were found; they travel inside the fields.
        fields.Submit(line, collector);
    }

    /// <summary>
    /// Null means the value had the wrong kind and a problem was recorded; an empty string is
    /// returned as it is.
    /// </summary>
    private static string? ReadString(JsonProperty property, QuestionFields fields)
    {
        if (property.Value.ValueKind == JsonValueKind.String)
        {
            return property.Value.GetString()!.Trim();
        }

        fields.Problems.Add($"{property.Name} must be a string, found {Describe(property.Value.ValueKind)}");
        return null;
    }

    /// <summary>
    /// One entry of the wrong kind discards the whole list, and only the first such entry is
    /// reported: ["a", 3, true] records "found a number" and returns null. An empty array gives an
    /// empty list, not null.
    /// </summary>
    private static List<string>? ReadList(JsonProperty property, QuestionFields fields)
    {
        if (property.Value.ValueKind != JsonValueKind.Array)
        {
            fields.Problems.Add($"{property.Name} must be an array of strings, found {Describe(property.Value.ValueKind)}");
            return null;
        }

        var list = new List<string>();
        foreach (var entry in property.Value.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.String)
            {
                fields.Problems.Add($"{property.Name} must hold only strings, found {Describe(entry.ValueKind)}");
                return null;
            }

            list.Add(entry.GetString()!.Trim());
        }

        return list;
    }

    /// <summary>
    /// Read calls this only for elements that are not objects, so an object's start token needs no
    /// wording here.
    /// </summary>
    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };

    // The runtime's message ends with its own zero-based position, which would contradict our line number.
    private static string FirstSentence(string message)
    {
        // Without the marker the index is -1 and the whole message is kept.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }

    /// <summary>
    /// Keeps a long key from swamping the error: 25 characters become the first 24 and an ellipsis,
    /// while 24 stay whole.
    /// </summary>
    private static string Clip(string text) => text.Length <= 24 ? text : text[..24] + "…";
}
