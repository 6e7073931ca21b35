using System.Text.Encodings.Web;
using System.Text.Json;

namespace QuizGame.Server.Questions;

/// <summary>Writes questions in the JSON file shape, one object per line, replacing the target only when complete.</summary>
internal static class QuestionFileWriter
{
    private static readonly JsonWriterOptions Options = new()
    {
        // Chinese stays readable in the file; the file is data, never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Writes the file through a temporary sibling, so a crash mid-write leaves the old file intact.</summary>
    public static void Write(string path, IEnumerable<BankQuestion> questions)
    {
        string full = Path.GetFullPath(path);
        string temporary = full + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write("[\n"u8);
            bool first = true;
            foreach (var question in questions)
            {
                stream.Write(first ? "  "u8 : ",\n  "u8);
                first = false;
                using (var writer = new Utf8JsonWriter(stream, Options))
                {
                    WriteQuestion(writer, question);
                }
            }

            stream.Write("\n]\n"u8);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, full, overwrite: true);
    }

    private static void WriteQuestion(Utf8JsonWriter writer, BankQuestion question)
    {
        writer.WriteStartObject();
        writer.WriteString(QuestionKeys.Subject, question.Subject);
        writer.WriteString(QuestionKeys.Text, question.Text);
        WriteList(writer, QuestionKeys.Answers, question.Answers);
        WriteList(writer, QuestionKeys.WrongOptions, question.WrongOptions);
        writer.WriteString(QuestionKeys.Explanation, question.Explanation);
        writer.WriteEndObject();
    }

    private static void WriteList(Utf8JsonWriter writer, string key, IReadOnlyList<string> values)
    {
        writer.WriteStartArray(key);
        foreach (string value in values)
        {
            writer.WriteStringValue(value);
        }

        writer.WriteEndArray();
    }
}
