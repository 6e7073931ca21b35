using System.Diagnostics;
using System.Globalization;

namespace QuizGame.Desktop.Fonts;

/// <summary>
/// Finds a CJK-capable sans-serif on this machine: the font the player named, else fontconfig's
/// Chinese fonts on Linux, else the fonts every Windows and macOS installation ships, else the font a release
/// carries beside the program.
/// </summary>
public static class FontLocator
{
    /// <summary>
    /// Order is priority, since the first existing path wins. The list is tried on Windows too,
    /// once the Windows table has found nothing.
    /// </summary>
    private static readonly string[] WellKnownFiles =
    [
        // Linux packages, for systems without fontconfig's tools.
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        // macOS
        "/System/Library/Fonts/PingFang.ttc",
        "/System/Library/Fonts/STHeiti Medium.ttc",
        "/System/Library/Fonts/Hiragino Sans GB.ttc",
        "/Library/Fonts/Arial Unicode.ttf",
    ];

    /// <summary>The regular face a release ships (its bold sibling beside it), under the SIL Open Font License.</summary>
    public const string ShippedFontFile = "NotoSansCJK-Regular.ttc";

    /// <summary>
    /// File names relative to the Windows font folder, in order of preference. A null Bold means no
    /// bold file is looked for.
    /// </summary>
    private static readonly (string Regular, string? Bold)[] WindowsFiles =
    [
        ("msyh.ttc", "msyhbd.ttc"),
        ("msyh.ttf", "msyhbd.ttf"),
        ("simhei.ttf", null),
        ("Deng.ttf", "Dengb.ttf"),
        ("simsun.ttc", null),
    ];

    /// <summary>The faces to draw with; <paramref name="requested"/> ("PATH" or "PATH#INDEX") wins when given.</summary>
    /// <exception cref="FontNotFoundException">Nothing usable was found.</exception>
    public static FontChoice Find(string? requested)
    {
        if (!string.IsNullOrWhiteSpace(requested))
            return FromRequested(FontFileRef.Parse(requested));
        if (OperatingSystem.IsWindows() && FromWindows() is { } windows)
            return windows;
        if (!OperatingSystem.IsWindows() && ChooseFromFontconfig(RunFontconfig()) is { } fc)
            return fc;
        foreach (string path in WellKnownFiles)
        {
            if (File.Exists(path))
                return WithBoldSibling(new FontFileRef(path, -1));
        }
        return Shipped(ShippedFolder) ?? throw new FontNotFoundException();
    }

    /// <summary>Where a release keeps the font it ships: the <c>fonts</c> folder beside the program.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>The font a release ships in <paramref name="folder"/>, or null; the system's fonts come first, so it is the last resort.</summary>
    public static FontChoice? Shipped(string folder)
    {
        string regular = Path.Combine(folder, ShippedFontFile);
        return File.Exists(regular) ? WithBoldSibling(new FontFileRef(regular, -1)) : null;
    }

    private static FontChoice FromRequested(FontFileRef font)
    {
        if (!File.Exists(font.Path))
            throw new FontNotFoundException($"--font: there is no file at {font.Path}.");
        return WithBoldSibling(font);
    }

    private static FontChoice? FromWindows()
    {
        string dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
        foreach (var (regular, bold) in WindowsFiles)
        {
            string r = Path.Combine(dir, regular);
            if (!File.Exists(r))
                continue;
            string? b = bold is null ? null : Path.Combine(dir, bold);
            // Index 0 is explicit here, so FontLibrary opens the first member without searching
            // the collection. A missing bold file only drops the bold face and does not reject the
            // regular one.
            return new FontChoice(new FontFileRef(r, 0), b is not null && File.Exists(b) ? new FontFileRef(b, 0) : null);
        }
        return null;
    }

    /// <summary>Pairs a regular face with a bold file next to it named the same way ("-Regular" → "-Bold").</summary>
    private static FontChoice WithBoldSibling(FontFileRef regular)
    {
        string name = Path.GetFileName(regular.Path);
        string dir = Path.GetDirectoryName(regular.Path) ?? "";
        // The match is case-sensitive: NotoSansCJK-Regular.ttc leads to NotoSansCJK-Bold.ttc in
        // the same folder, while a name without "Regular" gets no bold.
        if (name.Contains("Regular", StringComparison.Ordinal))
        {
            string bold = Path.Combine(dir, name.Replace("Regular", "Bold", StringComparison.Ordinal));
            // The copy keeps the index, so an unspecified −1 stays unspecified for the bold file,
            // and FontLibrary later replaces it with the member it chose for the regular face.
            if (File.Exists(bold))
                return new FontChoice(regular, regular with { Path = bold });
        }
        return new FontChoice(regular, null);
    }

    /// <summary>
    /// Picks from fontconfig lines of the form "file|index|family|style|weight": a sans face (not serif,
    /// not monospace), simplified Chinese first, one that has a bold sibling in preference.
    /// </summary>
    public static FontChoice? ChooseFromFontconfig(IEnumerable<string> lines)
    {
        var faces = new List<(FontFileRef Ref, string Family, int Weight)>();
        foreach (string line in lines)
        {
            string[] f = line.Split('|');
            // Lines with fewer than five fields, an empty path, or an index or weight that is not
            // a whole number are skipped, so one odd entry does not spoil the rest.
            if (f.Length < 5 || f[0].Length == 0 || !int.TryParse(f[1], CultureInfo.InvariantCulture, out int index)
                || !int.TryParse(f[4], CultureInfo.InvariantCulture, out int weight))
                continue;
            faces.Add((new FontFileRef(f[0], index), f[2], weight));
        }

        (FontFileRef Ref, string Family, int Weight)? best = null;
        // Starting at the minimum lets a face with a negative score win when nothing better is
        // listed.
        int bestScore = int.MinValue;
        foreach (var face in faces)
        {
            // On fontconfig's scale regular is 80, medium 100 and bold 200, so medium still counts
            // as a regular candidate.
            if (face.Weight > 100)
                continue; // regular candidates only; bold is paired below
            int score = Score(face.Family);
            if (HasBold(faces, face.Family))
                score += 4;
            // The strict comparison keeps the earlier line on a tie, so listing order decides
            // between equal scores.
            if (score > bestScore)
            {
                bestScore = score;
                best = face;
            }
        }
        if (best is not { } chosen)
            return null;
        FontFileRef? bold = null;
        foreach (var face in faces)
        {
            // The loop runs to the end, so with several heavy faces in the family the last one
            // listed becomes the bold.
            if (face.Weight >= 180 && face.Family == chosen.Family)
                bold = face.Ref;
        }
        return new FontChoice(chosen.Ref, bold);
    }

    /// <summary>
    /// Rates a family by parts of its name. "Noto Sans CJK SC" gets 8 + 2 = 10, "Noto Sans Mono CJK
    /// SC" gets −10 + 8 + 2 = 0 and "Noto Serif CJK SC" gets −20 + 8 = −12, so the 4 points for
    /// having a bold cannot lift that serif above the sans.
    /// </summary>
    private static int Score(string family)
    {
        int score = 0;
        if (family.Contains("Serif", StringComparison.OrdinalIgnoreCase) || family.Contains("Ming", StringComparison.OrdinalIgnoreCase))
            score -= 20;
        if (family.Contains("Mono", StringComparison.OrdinalIgnoreCase))
            score -= 10;
        if (family.EndsWith(" SC", StringComparison.Ordinal) || family.Contains("GB", StringComparison.Ordinal)
            || family.Contains("Hei", StringComparison.OrdinalIgnoreCase))
            score += 8;
        if (family.Contains("Sans", StringComparison.OrdinalIgnoreCase))
            score += 2;
        return score;
    }

    /// <summary>
    /// Uses the same weight limit and exact family match as the bold pairing in
    /// ChooseFromFontconfig. Change both together, or the bonus could go to a family that ends up
    /// without a bold.
    /// </summary>
    private static bool HasBold(List<(FontFileRef Ref, string Family, int Weight)> faces, string family)
    {
        foreach (var face in faces)
        {
            if (face.Weight >= 180 && face.Family == family)
                return true;
        }
        return false;
    }

    private static List<string> RunFontconfig()
    {
        var lines = new List<string>();
        try
        {
            var start = new ProcessStartInfo("fc-list")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(":lang=zh");
            start.ArgumentList.Add("-f");
            // The field order must match the positions ChooseFromFontconfig reads. The escaped
            // backslash hands fc-list a literal \n, which it expands to a line break after each
            // face.
            start.ArgumentList.Add("%{file}|%{index}|%{family[0]}|%{style[0]}|%{weight}\\n");
            using var process = Process.Start(start);
            if (process is null)
                return lines;
            // Output is read to its end before the wait, because a child blocked on a full output
            // pipe would not exit.
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(5000);
            lines.AddRange(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig tools: the well-known paths are tried next.
        }
        return lines;
    }
}
