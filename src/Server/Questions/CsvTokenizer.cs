/*
 * Walks a string once, handing out one CsvRow per TryRead call until the text ends. The position
 * and line number carry over between calls: ReadPlain and ReadQuoted advance through a field, and
 * EndLine consumes the line break and moves to the next number. A malformed record comes back as a
 * row with Error set, after the rest of its line is skipped, so the caller can go on reading.
 */
using System.Text;

namespace QuizGame.Server.Questions;

/// <summary>Splits RFC 4180 text into records: commas between fields, doubled quotes inside quoted fields, CRLF or LF line ends.</summary>
internal sealed class CsvTokenizer(string text)
{
    private int position;
    private int line = 1;

    /// <summary>Reads the next record; false at the end of the text.</summary>
    public bool TryRead(out CsvRow row)
    {
        if (position >= text.Length)
        {
            row = null!;
            return false;
        }

        int start = line;
        var fields = new List<string>();
        var field = new StringBuilder();
        while (true)
        {
            field.Clear();
            // The position is inside the text here: the entry test covers the first field, the
            // test after a comma the others.
            string? error = text[position] == '"' ? ReadQuoted(field) : ReadPlain(field);
            fields.Add(field.ToString());
            if (error is not null)
            {
                SkipToLineEnd();
                row = new CsvRow(start, fields, error);
                return true;
            }

            if (position < text.Length && text[position] == ',')
            {
                position++;
                if (position < text.Length)
                {
                    continue;
                }

                // A comma as the very last character still opens an empty field, so "a," gives two
                // fields, "a" and "".
                fields.Add("");
            }

            EndLine();
            row = new CsvRow(start, fields, null);
            return true;
        }
    }

    private string? ReadPlain(StringBuilder field)
    {
        while (position < text.Length && text[position] is not (',' or '\r' or '\n'))
        {
            field.Append(text[position++]);
        }

        return null;
    }

    private string? ReadQuoted(StringBuilder field)
    {
        int openedOn = line;
        position++;
        while (true)
        {
            if (position >= text.Length)
            {
                return $"a quoted field opened on line {openedOn} is never closed";
            }

            char c = text[position++];
            if (c == '"')
            {
                // Two quotes in a row stand for one and the field goes on: "a""b" yields a"b. A
                // single quote closes it.
                if (position < text.Length && text[position] == '"')
                {
                    field.Append('"');
                    position++;
                    continue;
                }

                break;
            }

            if (c == '\n')
            {
                // Counting only the line feed makes a CRLF inside quotes one line; both characters
                // stay in the field.
                line++;
            }

            field.Append(c);
        }

        return position >= text.Length || text[position] is ',' or '\r' or '\n'
            ? null
            : "text follows a closing quote; write a quote inside a quoted field as two quotes";
    }

    private void SkipToLineEnd()
    {
        while (position < text.Length && text[position] is not ('\r' or '\n'))
        {
            position++;
        }

        EndLine();
    }

    private void EndLine()
    {
        // Either half may be absent, so CRLF, LF and a lone carriage return each end one record.
        if (position < text.Length && text[position] == '\r')
        {
            position++;
        }

        if (position < text.Length && text[position] == '\n')
        {
            position++;
        }

        line++;
    }
}
