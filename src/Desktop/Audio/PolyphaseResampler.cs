namespace QuizGame.Desktop.Audio;

/// <summary>
/// Streaming sample-rate conversion by a windowed-sinc low-pass (Blackman window) evaluated at each output
/// instant: a rational polyphase filter. Going down, the cutoff sits below the new Nyquist frequency so
/// nothing folds back (44100 → 14700 Hz keeps the voice band and removes everything above about 6.2 kHz).
/// Output sample n is centred on input time n · source / target.
/// </summary>
public sealed class PolyphaseResampler
{
    private const int MaxPhases = 4096;
    /// <summary>Cutoff as a fraction of the lower rate's Nyquist frequency.</summary>
    private const double CutoffFraction = 0.84;
    /// <summary>Filter half-length in samples of the lower rate.</summary>
    private const int HalfLengthAtLowerRate = 32;

    private readonly long _up;      // L: output steps per input period
    private readonly long _down;    // M: input steps per output period
    private readonly int _half;     // taps either side of the centre, in input samples
    private readonly int _phases;
    private readonly float[] _kernel; // [phase * 2·half + tap]
    private float[] _buffer;
    private long _bufferStart;      // absolute input index of _buffer[0]
    private int _bufferCount;
    private long _nextOutput;
    private long _inputCount;

    /// <summary>A converter from <paramref name="sourceRate"/> to <paramref name="targetRate"/> Hz.</summary>
    public PolyphaseResampler(int sourceRate, int targetRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sourceRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(targetRate);
        long g = Gcd(sourceRate, targetRate);
        _up = targetRate / g;
        _down = sourceRate / g;
        SourceRate = sourceRate;
        TargetRate = targetRate;
        double ratio = Math.Max(1.0, (double)_down / _up);
        _half = (int)Math.Ceiling(HalfLengthAtLowerRate * ratio);
        _phases = (int)Math.Min(_up, MaxPhases);
        double cutoff = 0.5 * CutoffFraction * Math.Min(1.0, (double)_up / _down); // cycles per input sample
        _kernel = BuildKernel(_phases, _half, cutoff);
        _buffer = new float[4 * _half + 1024];
        // Input before the first sample counts as silence.
        _bufferStart = -_half;
        _bufferCount = _half;
    }

    /// <summary>Input rate in Hz.</summary>
    public int SourceRate { get; }
    /// <summary>Output rate in Hz.</summary>
    public int TargetRate { get; }
    /// <summary>Input samples the filter looks ahead; <see cref="Flush"/> supplies them as silence at the end.</summary>
    public int Latency => _half;

    /// <summary>An upper bound of the outputs <paramref name="inputSamples"/> more inputs can produce.</summary>
    public int MaxOutput(int inputSamples) => (int)((long)inputSamples * _up / _down) + 2;

    private static float[] BuildKernel(int phases, int half, double cutoff)
    {
        int taps = 2 * half;
        var kernel = new float[phases * taps];
        for (int p = 0; p < phases; p++)
        {
            double frac = (double)p / phases;
            double sum = 0;
            for (int j = 0; j < taps; j++)
            {
                // Tap j weighs input (k − half + 1 + j) for an output at k + frac.
                double u = j - half + 1 - frac;
                double w = Blackman((u + half) / (2.0 * half));
                double v = 2 * cutoff * Sinc(2 * cutoff * u) * w;
                kernel[p * taps + j] = (float)v;
                sum += v;
            }
            for (int j = 0; j < taps; j++)
                kernel[p * taps + j] = (float)(kernel[p * taps + j] / sum);
        }
        return kernel;
    }

    private static double Sinc(double x) => Math.Abs(x) < 1e-12 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);

    private static double Blackman(double t) =>
        t is < 0 or > 1 ? 0 : 0.42 - 0.5 * Math.Cos(2 * Math.PI * t) + 0.08 * Math.Cos(4 * Math.PI * t);

    private static long Gcd(long a, long b)
    {
        while (b != 0)
            (a, b) = (b, a % b);
        return a;
    }

    /// <summary>Feeds <paramref name="input"/>; writes the outputs now computable; returns how many.</summary>
    public int Process(ReadOnlySpan<float> input, Span<float> output)
    {
        Append(input);
        _inputCount += input.Length;
        return Produce(output, _bufferStart + _bufferCount);
    }

    /// <summary>Ends the stream: the look-ahead is filled with silence and the last outputs are written.</summary>
    public int Flush(Span<float> output)
    {
        Span<float> silence = stackalloc float[Math.Min(_half, 1024)];
        silence.Clear();
        for (int left = _half; left > 0; left -= silence.Length)
            Append(silence[..Math.Min(left, silence.Length)]);
        // Outputs only up to the real end of the input: those centred before its last sample.
        long expected = (_inputCount * _up + _down - 1) / _down;
        int limit = (int)Math.Clamp(expected - _nextOutput, 0, output.Length);
        return Produce(output[..limit], _bufferStart + _bufferCount);
    }

    private void Append(ReadOnlySpan<float> input)
    {
        if (_bufferCount + input.Length > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _bufferCount + input.Length));
        input.CopyTo(_buffer.AsSpan(_bufferCount));
        _bufferCount += input.Length;
    }

    private int Produce(Span<float> output, long availableEnd)
    {
        int taps = 2 * _half;
        int written = 0;
        while (written < output.Length)
        {
            long position = _nextOutput * _down;          // in units of 1/L input samples
            long k = position / _up;
            long rest = position % _up;
            if (k + _half >= availableEnd)
                break;
            int phase = (int)(rest * _phases / _up);
            int first = (int)(k - _half + 1 - _bufferStart);
            var window = _buffer.AsSpan(first, taps);
            var kernel = _kernel.AsSpan(phase * taps, taps);
            float acc = 0;
            for (int j = 0; j < taps; j++)
                acc += window[j] * kernel[j];
            output[written++] = acc;
            _nextOutput++;
        }
        Discard();
        return written;
    }

    /// <summary>Drops input no later output needs.</summary>
    private void Discard()
    {
        long k = _nextOutput * _down / _up;
        long keepFrom = k - _half + 1;
        int drop = (int)Math.Clamp(keepFrom - _bufferStart, 0, _bufferCount);
        if (drop == 0)
            return;
        Array.Copy(_buffer, drop, _buffer, 0, _bufferCount - drop);
        _bufferCount -= drop;
        _bufferStart += drop;
    }
}
