namespace QuizGame.Server.Tests.Questions;

/// <summary>Temporary question files for a test, removed when it ends.</summary>
internal sealed class QuestionFiles : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "questions-" + Guid.NewGuid().ToString("N"));

    public QuestionFiles() => Directory.CreateDirectory(folder);

    /// <summary>A sound question as one JSON object, with any key replaced by raw JSON text.</summary>
    public static string Json(string text = "1+1等于几？", string? answers = null, string? wrong = null, string? extra = null) =>
        $$"""{"subject":"数学","题目":"{{text}}","答案":{{answers ?? "[\"2\"]"}},"错误选项":{{wrong ?? "[\"3\",\"4\",\"5\"]"}},"解释":"一加一等于二。"{{extra}}}""";

    public string Write(string name, string content) => WriteBytes(name, System.Text.Encoding.UTF8.GetBytes(content));

    public string WriteBytes(string name, byte[] content)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, content);
        return path;
    }

    public string PathOf(string name) => Path.Combine(folder, name);

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
