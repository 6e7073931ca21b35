using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace QuizGame.Desktop.Host;

/// <summary>
/// When each step of the start was done, counted from the moment the process was started (the runtime's own start
/// included): printed once the lobby can be used, or at exit.
/// </summary>
public sealed class StartupReport
{
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private readonly List<(string Step, double Milliseconds)> _marks = [];
    private bool _printed;

    /// <summary>Notes that <paramref name="step"/> is done now; a step noted before keeps its first time.</summary>
    public void Mark(string step)
    {
        lock (_marks)
        {
            foreach (var (s, _) in _marks)
                if (s == step) return;
            _marks.Add((step, (DateTime.UtcNow - _processStart).TotalMilliseconds));
        }
    }

    /// <summary>Whether <paramref name="step"/> has been noted.</summary>
    public bool Has(string step)
    {
        lock (_marks)
            return _marks.Exists(m => m.Step == step);
    }

    /// <summary>The steps so far, as the program prints them.</summary>
    public override string ToString()
    {
        var text = new StringBuilder("startup (ms from process start):");
        lock (_marks)
        {
            foreach (var (step, ms) in _marks)
                text.Append(CultureInfo.InvariantCulture, $" {step} {ms:F0},");
        }
        text.Length--;
        return text.ToString();
    }

    /// <summary>Writes the report to <paramref name="output"/>, once.</summary>
    public void PrintOnce(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (_printed) return;
        _printed = true;
        output.WriteLine(ToString());
        output.Flush();
    }
}
