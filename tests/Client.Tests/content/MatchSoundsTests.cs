using QuizGame.Client.content;
using QuizGame.Client.match.race.content;
using QuizGame.Client.match.tugofwar.content;
using QuizGame.Engine.Host;

namespace QuizGame.Client.Tests.content;

/// <summary>
/// The matches' sounds as a listener would judge them by eye: no clipping and quiet, no offset, ends at rest (no click),
/// short, and loops that join without a seam.
/// </summary>
public sealed class MatchSoundsTests
{
    private static readonly (string Mode, MatchSounds Set)[] Sets =
        [("拔河", MatchSounds.TugOfWar), ("合作", MatchSounds.Cooperative), ("赛跑", MatchSounds.Race)];

    public static TheoryData<string, string> ShortSounds()
    {
        var data = new TheoryData<string, string>();
        foreach (var (mode, _) in Sets)
            foreach (var kind in new[] { "答对", "答错", "滴答", "胜利" }) data.Add(mode, kind);
        data.Add("", "拔河失败");
        data.Add("", "赛跑失败");
        data.Add("", "赛跑结束");
        return data;
    }

    private static AudioClip Short(string mode, string kind)
    {
        if (kind == "拔河失败") return TugOfWarSounds.Defeat();
        if (kind == "赛跑失败") return RaceLook.Defeat();
        if (kind == "赛跑结束") return RaceLook.Gong();
        var set = Sets.Single(s => s.Mode == mode).Set;
        return kind switch { "答对" => set.Right(), "答错" => set.Wrong(), "滴答" => set.Tick(), _ => set.Fanfare() };
    }

    private static double Rms(ReadOnlySpan<float> part)
    {
        double sum = 0;
        foreach (float s in part) sum += s * s;
        return Math.Sqrt(sum / Math.Max(1, part.Length));
    }

    private static void AssertClean(float[] data, float peak)
    {
        float loudest = data.Max(MathF.Abs);
        Assert.InRange(loudest, peak * 0.5f, peak + 1e-4f);
        Assert.InRange(data.Average(s => (double)s), -1e-3, 1e-3);
    }

    [Theory]
    [MemberData(nameof(ShortSounds))]
    public void A_short_sound_is_quiet_unclipped_centred_and_starts_and_ends_at_rest(string mode, string kind)
    {
        var clip = Short(mode, kind);
        var data = clip.Samples;
        Assert.Equal(SoundKit.Rate, clip.Frequency);
        Assert.InRange(clip.LengthSeconds, 0.1, 3.0);
        AssertClean(data, SoundKit.Peak);
        // The first and last samples are silence and the first and last 2 ms stay far below the body: no click.
        int edge = SoundKit.Rate / 500;
        Assert.InRange(Math.Abs(data[0]), 0, 1e-3);
        Assert.InRange(Math.Abs(data[^1]), 0, 1e-3);
        double body = Rms(data);
        Assert.True(Rms(data.AsSpan(0, edge)) < body * 0.5, "the sound starts with a jump");
        Assert.True(Rms(data.AsSpan(data.Length - edge)) < body * 0.1, "the sound is cut off at its end");
    }

    [Theory]
    [InlineData("拔河", 0)]
    [InlineData("合作", 0)]
    [InlineData("赛跑", 0)]
    [InlineData("赛跑", 1)]
    public void A_background_loop_is_soft_and_joins_its_end_to_its_start_without_a_jump(string mode, int variant)
    {
        var data = Sets.Single(s => s.Mode == mode).Set.Background(variant).Samples;
        Assert.InRange(data.Length / (double)SoundKit.Rate, 3, 10);
        AssertClean(data, SoundKit.LoopPeak);
        // The step from the last sample back to the first is no bigger than the loop's ordinary steps.
        float widestStep = 0;
        for (int i = 1; i < data.Length; i++) widestStep = Math.Max(widestStep, Math.Abs(data[i] - data[i - 1]));
        Assert.True(Math.Abs(data[0] - data[^1]) <= widestStep, "the loop jumps where it starts again");
    }

    [Fact]
    public void Each_match_sounds_its_own_and_the_three_kinds_of_answer_sound_differ()
    {
        foreach (var (mode, set) in Sets)
        {
            Assert.All(new[] { set.Right(), set.Wrong(), set.Tick(), set.Fanfare(), set.Background() }, c => Assert.StartsWith(mode, c.Name, StringComparison.Ordinal));
            // A right answer is bright, a wrong one low: the wrong sound's zero crossings come far less often.
            Assert.True(Crossings(set.Right().Samples) > 2 * Crossings(set.Wrong().Samples), $"{mode}: right and wrong sound alike");
        }
        var rights = Sets.Select(s => s.Set.Right().Samples).ToList();
        for (int a = 0; a < rights.Count; a++)
            for (int b = a + 1; b < rights.Count; b++)
                Assert.False(rights[a].AsSpan().SequenceEqual(rights[b]), "two matches share their right-answer chime");
    }

    private static double Crossings(float[] data)
    {
        int n = 0;
        for (int i = 1; i < data.Length; i++) if ((data[i - 1] < 0) != (data[i] < 0)) n++;
        return n / (double)data.Length;
    }
}
