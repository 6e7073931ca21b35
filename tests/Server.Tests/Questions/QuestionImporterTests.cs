using QuizGame.Server.Questions;

namespace QuizGame.Server.Tests.Questions;

public sealed class QuestionImporterTests : IDisposable
{
    private const string CsvHeader = "subject,题目,答案,错误选项,解释\n";
    private const string CsvRow = "数学,1+1等于几？,2,3|4|5,一加一等于二。\n";

    private readonly QuestionFiles files = new();

    public void Dispose() => files.Dispose();

    public static TheoryData<string, string, int, string> BadFiles => new()
    {
        { "bad.json", $"[\n{QuestionFiles.Json()},\n{{\"subject\":\"数学\",\n\"题目\": }}\n]", 4, "not valid JSON" },
        { "kind.json", $"[\n{QuestionFiles.Json("a")},\n{QuestionFiles.Json("b", answers: "\"2\"")}\n]", 3, "答案 must be an array of strings, found a string" },
        { "kind-entry.json", $"[\n\n{QuestionFiles.Json(wrong: "[\"3\",4,\"5\"]")}]", 3, "错误选项 must hold only strings, found a number" },
        { "missing.json", "[\n{\"subject\":\"数学\",\"题目\":\"x\",\n\"错误选项\":[\"3\",\"4\",\"5\"],\"解释\":\"y\"}]", 2, "missing key \"答案\"" },
        { "empty-answer.json", $"[{QuestionFiles.Json(answers: "[]")}]", 1, "答案 needs 1 to 8 entries, found 0" },
        { "few-wrong.json", $"[\n{QuestionFiles.Json(wrong: "[\"3\",\"4\"]")}]", 2, "错误选项 needs 3 to 8 entries, found 2" },
        { "dup-option.json", $"[\n\n\n{QuestionFiles.Json(wrong: "[\"3\",\"4\",\"3\"]")}]", 4, "错误选项 \"3\" appears twice" },
        { "wrong-is-answer.json", $"[\n{QuestionFiles.Json(wrong: "[\"3\",\"2\",\"5\"]")}]", 2, "错误选项 \"2\" is also an answer" },
        { "long-text.json", $"[\n{QuestionFiles.Json(new string('题', 81))}]", 2, "题目 is 81 characters long; at most 80" },
        { "long-option.json", $"[\n{QuestionFiles.Json(wrong: $"[\"3\",\"4\",\"{new string('长', 17)}\"]")}]", 2, "at most 16" },
        { "line-break.json", $"[\n{QuestionFiles.Json("一行\\n两行")}]", 2, "line break" },
        { "unknown-key.json", $"[\n{QuestionFiles.Json(extra: ",\"解析\":\"z\"")}]", 2, "unknown key \"解析\"" },
        { "dup-key.json", $"[\n{QuestionFiles.Json(extra: ",\"题目\":\"z\"")}]", 2, "key \"题目\" appears twice" },
        { "dup-text.json", $"[\n{QuestionFiles.Json()},\n{QuestionFiles.Json()}]", 3, "already on line 2" },
        { "not-object.json", $"[\n{QuestionFiles.Json()},\n\"hello\"]", 3, "expected a question object, found a string" },
        { "root.json", "\n{\"题目\":\"x\"}", 2, "must be a JSON array" },
        { "trailing.json", $"[{QuestionFiles.Json()}]\n]", 2, "not valid JSON" },
        { "deep.json", "[\n" + new string('[', 40) + new string(']', 40) + "]", 2, "not valid JSON" },
        { "quoted.csv", CsvHeader + CsvRow + "数学,\"2+2,\n等于几？\",4,3|5|6,x\n数学,\"未闭合,4,3|5|6,x\n", 5, "never closed" },
        { "after-quote.csv", CsvHeader + "数学,\"2+2\"几,4,3|5|6,x\n", 2, "text follows a closing quote" },
        { "columns.csv", CsvHeader + CsvRow + "\n数学,2+2等于几？,4,3|5|6\n", 4, "the row has 4 columns; the header has 5" },
        { "csv-rules.csv", CsvHeader + "数学,\"跨\n行\",4,3|5|6,x\n数学,3+3等于几？,6,5||7,x\n", 4, "错误选项[2] is empty" },
        { "header.csv", "subject,题目,答案,错误选项\n" + CsvRow, 1, "lacks the column \"解释\"" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_question_is_reported_on_the_line_where_it_starts(string name, string content, int line, string message)
    {
        var result = QuestionImporter.Parse(files.Write(name, content));

        Assert.Contains(result.Errors, e => e.Line == line && e.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Sound_questions_around_a_bad_one_are_kept()
    {
        string content = $"[\n{QuestionFiles.Json("a")},\n{QuestionFiles.Json("b", wrong: "[]")},\n{QuestionFiles.Json("c")}\n]";

        var result = QuestionImporter.Parse(files.Write("mixed.json", content));

        Assert.Equal(["a", "c"], result.Questions.Select(q => q.Text));
        Assert.Equal(3, Assert.Single(result.Errors).Line);
    }

    [Fact]
    public void Csv_follows_the_quoting_rules_and_splits_lists_on_the_bar()
    {
        string content = "\uFEFF答案,题目,subject,错误选项,解释\r\n"
            + "7|七,\"他说：\"\"3+4,等于几？\"\"\",数学, 6 | 8 |9,\"三加四等于七。\"\r\n";

        var result = QuestionImporter.Parse(files.Write("quoting.csv", content));

        Assert.Empty(result.Errors);
        var question = Assert.Single(result.Questions);
        Assert.Equal("他说：\"3+4,等于几？\"", question.Text);
        Assert.Equal(["7", "七"], question.Answers);
        Assert.Equal(["6", "8", "9"], question.WrongOptions);
        Assert.Equal("数学", question.Subject);
    }

    [Fact]
    public void A_file_without_a_known_extension_is_read_by_its_first_character()
    {
        var json = QuestionImporter.Parse(files.Write("questions.txt", $"  [{QuestionFiles.Json()}]"));
        var csv = QuestionImporter.Parse(files.Write("questions.dat", CsvHeader + CsvRow));

        Assert.True(json.IsClean && json.Questions.Count == 1);
        Assert.True(csv.IsClean && csv.Questions.Count == 1);
    }

    [Fact]
    public void Broken_utf8_is_reported_on_its_line()
    {
        byte[] good = System.Text.Encoding.UTF8.GetBytes(CsvHeader + CsvRow);
        byte[] content = [.. good, .. "数学,"u8.ToArray(), 0xE6, 0x28, .. ",1,2|3|4,x\n"u8.ToArray()];

        var result = QuestionImporter.Parse(files.WriteBytes("broken.csv", content));

        Assert.Equal(3, Assert.Single(result.Errors).Line);
        Assert.Empty(result.Questions);
    }

    [Fact]
    public void Files_beyond_the_limits_give_errors_not_exceptions()
    {
        var missing = QuestionImporter.Parse(files.PathOf("absent.json"));
        var huge = QuestionImporter.Parse(files.WriteBytes("huge.json", new byte[QuestionImporter.MaxFileBytes + 1]));
        string many = "[" + string.Join(",\n", Enumerable.Range(0, QuestionImporter.MaxQuestionsPerFile + 1).Select(i => QuestionFiles.Json($"q{i}"))) + "]";
        var tooMany = QuestionImporter.Parse(files.Write("many.json", many));

        Assert.Equal(0, Assert.Single(missing.Errors).Line);
        Assert.Contains("larger than", Assert.Single(huge.Errors).Message, StringComparison.Ordinal);
        Assert.Equal(QuestionImporter.MaxQuestionsPerFile + 1, Assert.Single(tooMany.Errors).Line);
        Assert.Equal(QuestionImporter.MaxQuestionsPerFile, tooMany.Questions.Count);
    }

    [Fact]
    public void Reporting_stops_after_the_error_limit()
    {
        string content = "[" + string.Join(",\n", Enumerable.Range(0, 500).Select(i => QuestionFiles.Json($"q{i}", answers: "[]"))) + "]";

        var result = QuestionImporter.Parse(files.Write("errors.json", content));

        Assert.Equal(QuestionImporter.MaxErrors + 1, result.Errors.Count);
        Assert.Contains("not checked", result.Errors[^1].Message, StringComparison.Ordinal);
    }
}
