using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using QuizGame.Client.Tests.Harness;
using QuizGame.Client.voice;
using QuizGame.Desktop.Audio;
using 序列化统一;

namespace QuizGame.WindowScenarios;

/// <summary>
/// A spoken sentence through the desktop microphone: client A records what plays into the default capture source
/// and sends it privately to its friend B; B keeps it, is closed and opened again, and its stored clip is compared
/// with the sentence itself, brought to the capture rate. Prints "correlation", "lag" and "samples" lines.
/// Needs espeak-ng and paplay on the PATH, and a capture source that hears the sink the sentence plays into.
/// </summary>
internal static class VoiceScenario
{
    public const string Sentence = "Hello, this is a voice message from the quiz game. One, two, three.";

    public static async Task<int> RunAsync(string work, string sink)
    {
        Directory.CreateDirectory(work);
        string wave = Path.Combine(work, "sentence.wav");
        if (Run("espeak-ng", "-v", "en", "-s", "140", "-w", wave, Sentence) != 0)
        {
            Console.WriteLine("espeak-ng could not speak");
            return 3;
        }
        var (spoken, rate) = ReadWave(wave);
        var reference = Resample(spoken, rate, VoicePayload.SamplesPerSecond);

        using var microphone = new MonoGameMicrophoneInput(new ConsoleLog());
        if (microphone.Devices.Count == 0)
        {
            Console.WriteLine("no capture device");
            return 3;
        }

        await using var game = await GameHarness.StartAsync();
        var a = game.AddClient(microphone: microphone).Start();
        var b = game.StartClient();
        game.PumpUntil(() => a.InLobby && b.InLobby, "both reach the lobby");
        string aId = a.Net.OwnId!, bId = b.Net.OwnId!;
        a.Net.上传TCP操作(TCP_opration.加好友, "", bId, a.Net.OwnPublicRecord());
        Scenario.Frames(game, 0.5);
        b.Net.上传TCP操作(TCP_opration.同意加好友, "", aId, b.Net.OwnPublicRecord());
        game.PumpUntil(() => a.Net.我的个人信息.好友列表?.Contains(bId) == true, "A and B are friends");

        // A's private page for B: the recorder's object is named after the friend.
        var page = a.Runtime.CreateObject(bId);
        var voice = page.AddComponent<GetVoice>();
        voice.发送对象 = GetVoice.PrivateTarget;
        game.PumpFrame();

        double worst = 0;
        void Frame()
        {
            foreach (var client in new[] { a, b })
            {
                long start = Stopwatch.GetTimestamp();
                client.Frame();
                worst = Math.Max(worst, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            microphone.Update();
            // About sixty frames a second, so the game's clock keeps to the wall clock.
            Thread.Sleep(15);
        }

        voice.开始录制();
        var clock = Stopwatch.StartNew();
        using (var player = Process.Start(new ProcessStartInfo("paplay", ["-d", sink, wave]) { UseShellExecute = false })!)
        {
            // The frames go on while the sentence plays, each taking what the microphone heard since the last.
            while (!player.HasExited || clock.Elapsed < TimeSpan.FromSeconds(spoken.Length / (double)rate + 0.8))
            {
                Frame();
                if (clock.Elapsed > TimeSpan.FromSeconds(14)) break;
            }
        }
        Console.WriteLine($"heard {microphone.Position(null)} samples from '{string.Join("', '", microphone.Devices)}'");
        // Held past fifteen seconds of the game's clock, the whole capture buffer goes out.
        while (a.Runtime.Time.RealtimeSinceStartup - voice.开始时间 < 15.2) a.Frame();
        // The release, the send and the arrival, frame by frame: the worst frame of all this is reported.
        long release = Stopwatch.GetTimestamp();
        voice.停止录制();
        worst = Math.Max(worst, Stopwatch.GetElapsedTime(release).TotalMilliseconds);
        var until = Stopwatch.StartNew();
        while ((!voice.LastDelivery.IsCompleted || b.Net.读取本地聊天记录(aId).Count == 0 || until.Elapsed < TimeSpan.FromSeconds(1))
            && until.Elapsed < TimeSpan.FromSeconds(30))
            Frame();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"worst frame {worst:0.0} ms"));

        // B closes and opens again on the same data folder: the stored entry reads back.
        string folder = b.DataFolder;
        b.Dispose();
        var again = game.AddClient(folder, device: 2);
        var entry = again.Net.读取本地聊天记录(aId).Single();
        var received = entry.一条消息!;
        var (correlation, lag) = BestCorrelation(received, reference);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"samples {received.Length} time {entry.录制时间} mine {entry.我发出的消息}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"correlation {correlation:0.000}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"lag {lag / (double)VoicePayload.SamplesPerSecond:0.000}"));
        // Half-second stretches of speech, each found on its own: a stretch the capture dropped costs only itself.
        var stretches = new List<double>();
        int window = VoicePayload.SamplesPerSecond / 2;
        for (int start = 0; start + window <= reference.Length; start += window)
        {
            var piece = reference[start..(start + window)];
            if (piece.Max(Math.Abs) < 0.05f) continue;
            stretches.Add(BestCorrelation(received, piece).Correlation);
        }
        stretches.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stretches {stretches.Count} median {stretches[stretches.Count / 2]:0.000} lowest {stretches[0]:0.000}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"loudest {received.Max(Math.Abs):0.000}"));
        return 0;
    }

    /// <summary>The microphone's own warnings, on the console for the test to show.</summary>
    private sealed class ConsoleLog : Microsoft.Extensions.Logging.ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => true;
        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, Microsoft.Extensions.Logging.EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Console.WriteLine($"microphone: {formatter(state, exception)}");
    }

    private static int Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false, RedirectStandardError = true })!;
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>A 16-bit PCM wave file as mono floats, with its rate.</summary>
    private static (float[] Samples, int Rate) ReadWave(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int channels = BitConverter.ToInt16(bytes, 22);
        int rate = BitConverter.ToInt32(bytes, 24);
        int at = 12;
        while (at + 8 <= bytes.Length && System.Text.Encoding.ASCII.GetString(bytes, at, 4) != "data")
            at += 8 + BitConverter.ToInt32(bytes, at + 4);
        int start = at + 8;
        int length = Math.Min(BitConverter.ToInt32(bytes, at + 4) is var n && n > 0 ? n : int.MaxValue, bytes.Length - start);
        var samples = new float[length / 2 / channels];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BitConverter.ToInt16(bytes, start + (i * 2 * channels)) / 32768f;
        return (samples, rate);
    }

    private static float[] Resample(float[] input, int from, int to)
    {
        var resampler = new PolyphaseResampler(from, to);
        var output = new float[resampler.MaxOutput(input.Length) + resampler.MaxOutput(resampler.Latency)];
        int n = resampler.Process(input, output);
        n += resampler.Flush(output.AsSpan(n));
        return output[..n];
    }

    /// <summary>The highest normalised cross-correlation of the reference against every stretch of the recording, and where.</summary>
    private static (double Correlation, int Lag) BestCorrelation(float[] recording, float[] reference)
    {
        int size = 1;
        while (size < recording.Length + reference.Length) size <<= 1;
        var x = new Complex[size];
        var y = new Complex[size];
        for (int i = 0; i < recording.Length; i++) x[i] = recording[i];
        for (int i = 0; i < reference.Length; i++) y[i] = reference[i];
        Fft(x, false);
        Fft(y, false);
        for (int i = 0; i < size; i++) x[i] *= Complex.Conjugate(y[i]);
        Fft(x, true);

        double referenceEnergy = reference.Sum(v => (double)v * v);
        var prefix = new double[recording.Length + 1];
        for (int i = 0; i < recording.Length; i++) prefix[i + 1] = prefix[i] + ((double)recording[i] * recording[i]);
        double best = 0;
        int bestLag = 0;
        for (int lag = 0; lag + reference.Length <= recording.Length; lag++)
        {
            double energy = prefix[lag + reference.Length] - prefix[lag];
            if (energy <= 1e-9) continue;
            double c = x[lag].Real / size / Math.Sqrt(energy * referenceEnergy);
            if (c > best) (best, bestLag) = (c, lag);
        }
        return (best, bestLag);
    }

    private static void Fft(Complex[] a, bool inverse)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int length = 2; length <= n; length <<= 1)
        {
            double angle = 2 * Math.PI / length * (inverse ? 1 : -1);
            var step = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (int i = 0; i < n; i += length)
            {
                var w = Complex.One;
                for (int k = 0; k < length / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + (length / 2)] * w;
                    a[i + k] = u + v;
                    a[i + k + (length / 2)] = u - v;
                    w *= step;
                }
            }
        }
    }
}
