using System.Globalization;
using QuizGame.FrameFloor;

// The floor a window frame is measured against: a plain sprite batch drawing the quads a scene's frames hold.
const string usage = """
    usage: QuizGame.FrameFloor --quads FILE [--size WIDTHxHEIGHT] [--after SECONDS]
      --quads FILE          flattened frames, written by QuizGame.Desktop --headless --export-quads FILE
      --size WIDTHxHEIGHT   window size in pixels (default 1080x2340)
      --after SECONDS       running time before the figures are printed and the window closes (default 8)
    """;
string? quads = null;
(int Width, int Height) size = (1080, 2340);
double after = 8;
try
{
    for (int i = 0; i < args.Length; i++)
    {
        string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        switch (args[i])
        {
            case "--help":
                Console.WriteLine(usage);
                return 0;
            case "--quads":
                quads = Value();
                break;
            case "--size":
                var parts = Value().Split('x');
                size = parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out int w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out int h) && w > 0 && h > 0
                    ? (w, h)
                    : throw new ArgumentException("--size is WIDTHxHEIGHT");
                break;
            case "--after":
                after = double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 ? s : throw new ArgumentException("--after is a number of seconds");
                break;
            default:
                throw new ArgumentException($"unknown option '{args[i]}'");
        }
    }
    if (quads is null)
        throw new ArgumentException("--quads is needed");
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(usage);
    return 2;
}

System.Numerics.Vector2 canvas;
QuizGame.Engine.Rendering.Rgba background;
List<QuizGame.Desktop.Host.FlatQuad[]> frames;
using (var file = File.OpenRead(quads))
    (canvas, background, frames) = QuizGame.Desktop.Host.QuadFile.Read(file);
if (frames.Count == 0)
{
    Console.Error.WriteLine($"{quads} holds no frames");
    return 2;
}
using var game = new FloorGame(canvas, background, frames, size, after);
game.Run();
Console.WriteLine(game.Report?.ToString() ?? "frames: too few frames for a report");
return 0;
