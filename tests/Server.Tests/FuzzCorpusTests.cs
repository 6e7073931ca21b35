/*
 * Replays the stored fuzzer inputs through the code they were found for: each key of
 * FuzzTargets.All names both a target and its corpus folder, and a test case fails on the first
 * input whose call throws.
 */
using QuizGame.Server.Fuzzing;

namespace QuizGame.Server.Tests;

public class FuzzCorpusTests
{
    private static readonly string Corpus = Path.Combine(AppContext.BaseDirectory, "Fuzz", "corpus");

    public static TheoryData<string> Targets() => [.. FuzzTargets.All.Keys];

    [Theory]
    [MemberData(nameof(Targets))]
    public void Every_kept_input_of_the_fuzzer_runs_through_its_target(string target)
    {
        var files = Directory.GetFiles(Path.Combine(Corpus, target));
        // Without this check an empty folder would pass, since the loop would test nothing.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var input = File.ReadAllBytes(file);
            var failure = Record.Exception(() => FuzzTargets.All[target](input));
            Assert.True(failure is null, $"{target}/{Path.GetFileName(file)}: {failure}");
        }
    }
}
