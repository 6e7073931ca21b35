/*
 * Turns CSV text into question candidates for an ImportCollector, whatever order the columns come
 * in. Read takes the first non-blank record as the header, and ReadHeader resolves it to one key
 * per column, or reports what is wrong and ends the import. Each later non-blank record is
 * counted, checked against the header's width and passed to ReadQuestion, which fills a
 * QuestionFields and submits it with the record's starting line. The collector gathers the outcome
 * and ends the loop through Stopped.
 */
namespace QuizGame.Server.Questions;

/// <summary>Reads a CSV question file: a header row naming the columns, then one question per record.</summary>
internal static class CsvQuestionReader
{
    /// <summary>Separates the entries of the answer and wrong-option columns.</summary>
    public const char ListSeparator = '|';

    /// <summary>Parses the whole text; a bad header stops the read, a bad record skips one question.</summary>
    public static void Read(string text, ImportCollector collector)
    {
        var tokenizer = new CsvTokenizer(text);
        CsvRow? header = null;
        while (tokenizer.TryRead(out var row))
        {
            if (row.IsBlank)
            {
                continue;
            }

            header = row;
            break;
        }

        if (header is null)
        {
            collector.Error(0, "the file is empty");
            return;
        }

        var columns = ReadHeader(header, collector);
        if (columns is null)
        {
            return;
        }

        while (!collector.Stopped && tokenizer.TryRead(out var row))
        {
            // Blank rows are tested first, so they do not use up the question limit. When Count
            // refuses a row it has also set Stopped, so this continue leads out of the loop.
            if (row.IsBlank || !collector.Count(row.Line))
            {
                continue;
            }

            // A row with an error holds only the fields up to the failure, so this test must
            // precede the width check, which would otherwise report a misleading column count.
            if (row.Error is not null)
            {
                collector.Error(row.Line, row.Error);
            }
            else if (row.Fields.Count != columns.Length)
            {
                collector.Error(row.Line, $"the row has {row.Fields.Count} columns; the header has {columns.Length}");
            }
            else
            {
                ReadQuestion(row, columns, collector);
            }
        }
    }

    private static string?[]? ReadHeader(CsvRow header, ImportCollector collector)
    {
        if (header.Error is not null)
        {
            collector.Error(header.Line, header.Error);
            return null;
        }

        var columns = new string?[header.Fields.Count];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool sound = true;
        for (int i = 0; i < columns.Length; i++)
        {
            string name = header.Fields[i].Trim();
            // Names match without regard to case but resolve to the spelling in QuestionKeys, so
            // two headers differing only in case count as one column given twice.
            string? key = QuestionKeys.All.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
            if (key is null || !seen.Add(key))
            {
                collector.Error(header.Line, key is null ? $"unknown column \"{name}\"" : $"column \"{key}\" appears twice");
                sound = false;
            }

            // Null only for an unknown name, and then sound is false, so a returned array holds no
            // nulls; ReadQuestion relies on that.
            columns[i] = key;
        }

        foreach (string missing in QuestionKeys.All.Where(k => !seen.Contains(k)))
        {
            collector.Error(header.Line, $"the header lacks the column \"{missing}\"");
            sound = false;
        }

        return sound ? columns : null;
    }

    private static void ReadQuestion(CsvRow row, string?[] columns, ImportCollector collector)
    {
        var fields = new QuestionFields();
        for (int i = 0; i < columns.Length; i++)
        {
            string value = row.Fields[i].Trim();
            string key = columns[i]!;
            fields.Seen.Add(key);
            switch (key)
            {
                case QuestionKeys.Subject: fields.Subject = value; break;
                case QuestionKeys.Text: fields.Text = value; break;
                case QuestionKeys.Explanation: fields.Explanation = value; break;
                case QuestionKeys.Answers: fields.Answers = SplitList(value); break;
                // Any key not named above lands here, so a key added to QuestionKeys.All needs its
                // own case or it would overwrite the wrong options.
                default: fields.WrongOptions = SplitList(value); break;
            }
        }

        fields.Submit(row.Line, collector);
    }

    // An empty cell is an empty list, so the rules report "found 0" rather than one blank option.
    private static List<string> SplitList(string value) =>
        value.Length == 0 ? [] : [.. value.Split(ListSeparator).Select(s => s.Trim())];
}
