using System.Text.Json;
using System.Text.RegularExpressions;

namespace QuizGame.Tests.Support;

/// <summary>
/// The repository's own texts that name the programs' options (the README, the deploy files), read so a test can hold
/// them against what the programs take.
/// </summary>
internal static partial class RepositoryFiles
{
    /// <summary>The repository's root folder, the one holding the solution.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>A file of the repository by its path from the root.</summary>
    public static string Read(string relative) => File.ReadAllText(Path.Combine(Root, relative));

    /// <summary>
    /// The README's section under <paramref name="heading"/> ("## Name"), up to the next heading as high or higher, or
    /// without <paramref name="subsections"/> up to the next heading of any level.
    /// </summary>
    public static string ReadmeSection(string heading, bool subsections = true)
    {
        string[] lines = Read("README.md").Split('\n');
        int start = Array.FindIndex(lines, l => l.TrimEnd() == heading);
        if (start < 0)
            throw new InvalidOperationException($"README.md has no heading '{heading}'");
        int level = subsections ? heading.TakeWhile(c => c == '#').Count() : 6;
        int end = start + 1;
        while (end < lines.Length && !IsHeadingUpTo(lines[end], level))
            end++;
        return string.Join('\n', lines[(start + 1)..end]);
    }

    /// <summary>
    /// Every option ("--name") the text writes as code, between backticks or in a fenced block; on a line of code that
    /// runs a program through the SDK (<c>dotnet run --project P -- ...</c>), only those after the " -- ".
    /// </summary>
    public static SortedSet<string> OptionsIn(string markdown)
    {
        var options = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Match code in CodeSpan().Matches(markdown))
        {
            foreach (string line in code.Value.Split('\n'))
            {
                // The SDK's own options ("dotnet run -c Release --project P") are not the program's.
                int passed = line.IndexOf(" -- ", StringComparison.Ordinal);
                string program = passed >= 0 ? line[(passed + 4)..] : line.TrimStart('`', ' ').StartsWith("dotnet ", StringComparison.Ordinal) ? "" : line;
                foreach (Match option in OptionName().Matches(program))
                    options.Add(option.Value);
            }
        }
        return options;
    }

    /// <summary>The options a usage text lists, each the first word of its line, in order.</summary>
    public static List<string> OptionsListed(string usage) =>
        [.. usage.Split('\n').Select(l => l.TrimStart().Split(' ')[0].TrimEnd('\r')).Where(w => w.StartsWith("--", StringComparison.Ordinal))];

    /// <summary>The container's command line: its ENTRYPOINT and then its CMD, both in the exec (JSON) form.</summary>
    public static List<string> ContainerCommand()
    {
        string file = Read("deploy/Containerfile");
        List<string> Instruction(string name) =>
            file.Split('\n').Where(l => l.StartsWith(name + " ", StringComparison.Ordinal))
                .Select(l => JsonSerializer.Deserialize<List<string>>(l[(name.Length + 1)..])!).Single();
        return [.. Instruction("ENTRYPOINT"), .. Instruction("CMD")];
    }

    /// <summary>The systemd unit's ExecStart, word by word (it quotes nothing).</summary>
    public static List<string> ServiceCommand()
    {
        string line = Read("deploy/quizgame-server.service").Split('\n').Single(l => l.StartsWith("ExecStart=", StringComparison.Ordinal));
        if (line.Contains('"', StringComparison.Ordinal) || line.Contains('\'', StringComparison.Ordinal))
            throw new InvalidOperationException("ExecStart quotes a word; this reader splits on spaces only");
        return [.. line["ExecStart=".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)];
    }

    /// <summary>The server service's command in the compose file, a YAML list of one word a line.</summary>
    public static List<string> ComposeServerCommand()
    {
        string[] lines = Read("deploy/compose.yaml").Split('\n');
        int at = Array.FindIndex(lines, l => l.TrimEnd() == "    command:");
        if (at < 0)
            throw new InvalidOperationException("deploy/compose.yaml has no command list");
        return [.. lines.Skip(at + 1).TakeWhile(l => l.StartsWith("      - ", StringComparison.Ordinal))
            .Select(l => l.Trim()[2..].Trim('"'))];
    }

    private static bool IsHeadingUpTo(string line, int level)
    {
        int hashes = line.TakeWhile(c => c == '#').Count();
        return hashes > 0 && hashes <= level && line.Length > hashes && line[hashes] == ' ';
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "QuizGame.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException($"no QuizGame.slnx above {AppContext.BaseDirectory}");
    }

    [GeneratedRegex("```[^`]*```|`[^`\n]+`")]
    private static partial Regex CodeSpan();

    [GeneratedRegex(@"(?<![\w-])--[a-z][a-z0-9-]*")]
    private static partial Regex OptionName();
}
