/*
 * Checks the path of microphone sound from captured floats to stored samples, using synthetic
 * signals whose results can be worked out by hand. The resampler is tested for level, aliasing,
 * chunking and timing, the recorder for how it fills, ends early or loops, and the 16-bit
 * conversion for clipping and round trips. Most cases go from 44100 to 14700 Hz, an exact third,
 * so expected positions are input positions divided by three.
 */
using QuizGame.Desktop.Audio;

namespace QuizGame.Desktop.Tests;

public sealed class ResamplerTests
{
    private static float[] Tone(double hz, int rate, double seconds)
    {
        var samples = new float[(int)(rate * seconds)];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (float)(0.5 * Math.Sin(2 * Math.PI * hz * i / rate));
        return samples;
    }

    /// <summary>
    /// Streams the input the way a capture device would, in chunks with a shorter last one, then
    /// drains the filter. The resampler keeps state between calls, so each conversion needs a new
    /// one.
    /// </summary>
    private static float[] Convert(PolyphaseResampler resampler, float[] input, int chunk)
    {
        var output = new List<float>();
        // The same buffer takes the flushed tail, so it must be large enough for the latency even
        // when chunks are smaller than that.
        var buffer = new float[resampler.MaxOutput(Math.Max(chunk, resampler.Latency))];
        for (int i = 0; i < input.Length; i += chunk)
        {
            int n = resampler.Process(input.AsSpan(i, Math.Min(chunk, input.Length - i)), buffer);
            output.AddRange(buffer.AsSpan(0, n).ToArray());
        }
        // The filter still holds the last input; without this step the output would fall short of
        // the input's duration.
        int tail = resampler.Flush(buffer);
        output.AddRange(buffer.AsSpan(0, tail).ToArray());
        return [.. output];
    }

    /// <summary>RMS of the middle half, away from the edges where the filter sees silence.</summary>
    private static double MiddleRms(float[] samples)
    {
        double sum = 0;
        int from = samples.Length / 4, to = 3 * samples.Length / 4;
        for (int i = from; i < to; i++)
            sum += samples[i] * (double)samples[i];
        return Math.Sqrt(sum / (to - from));
    }

    [Theory]
    // source, target, tone, expected RMS relative to the input's 0.5/√2
    [InlineData(44100, 14700, 1000, 1.0)]
    [InlineData(44100, 14700, 5000, 1.0)]
    [InlineData(44100, 16000, 1000, 1.0)]
    [InlineData(22050, 44100, 3000, 1.0)]
    public void Tones_below_the_cutoff_pass_unchanged(int source, int target, double hz, double gain)
    {
        var output = Convert(new PolyphaseResampler(source, target), Tone(hz, source, 1), 4410);

        Assert.Equal(gain, MiddleRms(output) / (0.5 / Math.Sqrt(2)), 2);
    }

    /// <summary>
    /// The new Nyquist limit is 7350 Hz. Without filtering, 10000 Hz would fold to 14700 - 10000 =
    /// 4700 Hz, 8000 to 6700 and 15000 to 300, each of which would show up in the RMS.
    /// </summary>
    [Theory]
    [InlineData(10000)]
    [InlineData(8000)]
    [InlineData(15000)]
    public void Tones_above_the_new_nyquist_are_removed_not_folded_back(double hz)
    {
        var output = Convert(new PolyphaseResampler(44100, 14700), Tone(hz, 44100, 1), 4410);

        double db = 20 * Math.Log10(MiddleRms(output) / (0.5 / Math.Sqrt(2)));
        Assert.True(db < -60, $"{hz} Hz is only {db:F1} dB down");
    }

    [Fact]
    public void Output_length_and_content_do_not_depend_on_how_input_is_chunked()
    {
        var input = Tone(440, 44100, 0.5);

        var whole = Convert(new PolyphaseResampler(44100, 14700), input, input.Length);
        var small = Convert(new PolyphaseResampler(44100, 14700), input, 441);

        Assert.Equal(input.Length / 3, whole.Length);
        // Exact equality, not a tolerance: chunk borders must not change even the rounding of a
        // sample.
        Assert.Equal(whole, small);
    }

    [Fact]
    public void A_third_of_the_rate_keeps_samples_in_time()
    {
        // An impulse at input 300 lands at output 100.
        var input = new float[3000];
        // 300 / 3 = 100, so the peak is only there if the filter's own delay has been taken out.
        input[300] = 1;

        var output = Convert(new PolyphaseResampler(44100, 14700), input, 3000);

        int peak = Array.IndexOf(output, output.Max());
        Assert.Equal(100, peak);
    }
}

public sealed class CaptureRecorderTests
{
    private static float[] Constant(int n, float value)
    {
        var samples = new float[n];
        Array.Fill(samples, value);
        return samples;
    }

    [Fact]
    public void A_recording_fills_its_length_then_stops()
    {
        var recorder = new CaptureRecorder(44100, 14700, 1, loop: false);

        // Feeds 15 * 4410 = 66150 samples, 1.5 seconds into a one-second recording, so the end
        // falls in the middle of the run.
        for (int i = 0; i < 15; i++)
            recorder.Feed(Constant(4410, 0.25f));

        Assert.False(recorder.IsRecording);
        Assert.Equal(14700, recorder.Position);
        Assert.Equal(14700, recorder.Captured.Length);
        Assert.Equal(0.25f, recorder.Captured[7000], 3);
        // Feed reports false once the recording has stopped.
        Assert.False(recorder.Feed(Constant(4410, 0.25f)));
    }

    [Fact]
    public void An_early_end_keeps_what_was_said_and_leaves_the_rest_silent()
    {
        var recorder = new CaptureRecorder(44100, 14700, 2, loop: false);

        recorder.Feed(Constant(44100 / 2, 0.5f));
        recorder.End();

        Assert.False(recorder.IsRecording);
        // Half a second in gives 7350 samples out, the full count, so End must also drain the
        // filter. Index 3675 is mid-speech; 20000 lies past the end in a clip of 29400.
        Assert.Equal(14700 / 2, recorder.Position);
        Assert.Equal(0.5f, recorder.Captured[14700 / 4], 3);
        Assert.Equal(0f, recorder.Captured[20000]);
    }

    [Fact]
    public void A_looping_recording_wraps_to_the_start()
    {
        var recorder = new CaptureRecorder(44100, 14700, 1, loop: true);

        recorder.Feed(Constant(44100, 0.1f));
        recorder.Feed(Constant(44100 / 2, 0.9f));

        Assert.True(recorder.IsRecording);
        // 1.5 seconds into a one-second loop leaves the position near 7350, less up to 100 samples
        // the filter may still hold. Index 1000 has been overwritten by the second pass, while
        // 12000 still holds the first.
        Assert.InRange(recorder.Position, 14700 / 2 - 100, 14700 / 2);
        Assert.Equal(0.9f, recorder.Captured[1000], 3);
        Assert.Equal(0.1f, recorder.Captured[12000], 3);
    }
}

public sealed class Pcm16Tests
{
    /// <summary>
    /// Full scale is 32767 both ways, so -1 gives -32767; only an overshoot such as -7 is clipped
    /// to -32768. NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(2.5f, 32767)]
    [InlineData(-7f, -32768)]
    [InlineData(float.NaN, 0)]
    public void Floats_become_clipped_16_bit_samples(float sample, short expected)
    {
        var bytes = Pcm16.FromFloats([sample]);

        Assert.Equal(expected, BitConverter.ToInt16(bytes));
    }

    [Fact]
    public void Sixteen_bit_samples_read_back_as_floats()
    {
        var floats = new float[3];

        int n = Pcm16.ToFloats(Pcm16.FromFloats([0.5f, -0.25f, 0f]), floats);

        Assert.Equal(3, n);
        // One 16-bit step is about 0.00003, so rounding to three decimals hides the quantisation.
        Assert.Equal([0.5f, -0.25f, 0f], floats.Select(f => MathF.Round(f, 3)));
    }
}
