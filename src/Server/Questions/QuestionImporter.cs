using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace QuizGame.Server.Questions;

/// <summary>Reads question files an operator supplies (JSON or CSV) and validates every question.</summary>
public static class QuestionImporter
{
    /// <summary>Largest file accepted, in bytes.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Most questions one file may hold.</summary>
    public const int MaxQuestionsPerFile = 5000;

    /// <summary>Most errors reported for one file before reading stops.</summary>
    public const int MaxErrors = 200;

    /// <summary>Reads and validates a file; the format follows the extension (.json or .csv), else the first character.</summary>
    /// <remarks>Never throws for bad content or an unreadable file: every problem comes back as an error.</remarks>
    public static ImportResult Parse(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var collector = new ImportCollector();
        byte[]? bytes = ReadBounded(path, collector);
        if (bytes is not null)
        {
            ParseBytes(bytes, IsJson(path, bytes), collector);
        }

        return collector.Result();
    }

    /// <summary>Validates file content that is already in memory, such as the bank shipped inside the server.</summary>
    internal static ImportResult ParseContent(byte[] bytes, bool json)
    {
        var collector = new ImportCollector();
        if (bytes.Length > MaxFileBytes)
        {
            collector.Error(0, $"the file is larger than {MaxFileBytes} bytes");
        }
        else
        {
            ParseBytes(bytes, json, collector);
        }

        return collector.Result();
    }

    private static void ParseBytes(byte[] bytes, bool json, ImportCollector collector)
    {
        ReadOnlySpan<byte> content = bytes.AsSpan();
        if (content.StartsWith("\uFEFF"u8))
        {
            content = content[3..];
        }

        string? text = Decode(content, collector);
        if (text is null)
        {
            return;
        }

        if (json)
        {
            JsonQuestionReader.Read(content, collector);
        }
        else
        {
            CsvQuestionReader.Read(text, collector);
        }
    }

    private static byte[]? ReadBounded(string path, ImportCollector collector)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
            {
                collector.Error(0, $"the file is larger than {MaxFileBytes} bytes");
                return null;
            }

            // The length is read again while reading, so a file that grows meanwhile is still bounded.
            var buffer = new byte[MaxFileBytes + 1];
            int total = 0;
            int read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += read;
            }

            if (total > MaxFileBytes)
            {
                collector.Error(0, $"the file is larger than {MaxFileBytes} bytes");
                return null;
            }

            return buffer[..total];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            collector.Error(0, $"cannot read the file: {ex.Message}");
            return null;
        }
    }

    // Decoding first gives a line number for broken UTF-8, which neither reader would name well.
    private static string? Decode(ReadOnlySpan<byte> content, ImportCollector collector)
    {
        char[] chars = ArrayPool<char>.Shared.Rent(Math.Max(content.Length, 1));
        try
        {
            var status = Utf8.ToUtf16(content, chars, out int bytesRead, out int charsWritten, replaceInvalidSequences: false);
            if (status == OperationStatus.Done)
            {
                return new string(chars, 0, charsWritten);
            }

            collector.Error(new LineIndex(content).LineOf(bytesRead), "the file is not valid UTF-8 text");
            return null;
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    private static bool IsJson(string path, byte[] bytes)
    {
        string extension = Path.GetExtension(path);
        if (extension.Equals(".json", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (extension.Equals(".csv", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        string start = Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 64)).TrimStart('\uFEFF', ' ', '\t', '\r', '\n');
        return start.StartsWith('[');
    }
}
