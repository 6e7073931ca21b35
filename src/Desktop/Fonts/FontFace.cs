using System.IO.MemoryMappedFiles;
using System.Text;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace QuizGame.Desktop.Fonts;

/// <summary>
/// One face of a font file (a single .ttf/.otf, or one member of a .ttc collection), opened with
/// StbTrueTypeSharp. Sizes are em sizes: a font size of 48 draws a 48-unit em square, as designers expect.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    private readonly Dictionary<int, int> _advances = [];
    private readonly Lock _lock = new();
    private stbtt_fontinfo? _info;
    private readonly int _ascent, _descent, _lineGap;

    // The font file, mapped: the face reads its tables from it for as long as it lives.
    private MemoryMappedFile? _file;
    private MemoryMappedViewAccessor? _view;

    private FontFace(string path, int index, MemoryMappedFile file, MemoryMappedViewAccessor view, stbtt_fontinfo info)
    {
        Path = path;
        Index = index;
        (_file, _view) = (file, view);
        _info = info;
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        _ascent = ascent;
        _descent = descent;
        _lineGap = lineGap;
    }

    /// <summary>File the face was read from.</summary>
    public string Path { get; }
    /// <summary>Index of the face inside its collection (0 for a single font).</summary>
    public int Index { get; }

    internal stbtt_fontinfo Info => _info ?? throw new ObjectDisposedException(nameof(FontFace));

    /// <summary>Opens face <paramref name="index"/> of the font file at <paramref name="path"/>.</summary>
    public static FontFace Open(string path, int index)
    {
        // Mapped, not read: the rasterizer reads its tables straight from the file's pages, and only the pages of the
        // glyphs drawn are ever loaded (a CJK collection is some 20 MB, of which a game's text touches a little).
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        MemoryMappedViewAccessor? view = null;
        bool acquired = false;
        try
        {
            view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            byte* data = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
            acquired = true;
            data += view.PointerOffset;
            long length = (long)view.SafeMemoryMappedViewHandle.ByteLength - view.PointerOffset;
            int count = length < 12 ? 0 : Math.Max(0, stbtt_GetNumberOfFonts(data));
            if (index < 0 || index >= count)
                throw new InvalidDataException($"{path} has {count} face(s); face {index} does not exist");
            int offset = stbtt_GetFontOffsetForIndex(data, index);
            var info = new stbtt_fontinfo();
            if (offset < 0 || offset >= length || stbtt_InitFont(info, data, offset) == 0)
            {
                info.Dispose();
                throw new InvalidDataException($"{path} (face {index}) is not a font StbTrueType can read");
            }
            var face = new FontFace(path, index, file, view, info);
            (file, view, acquired) = (null!, null, false);
            return face;
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException(e.Message, e);
        }
        finally
        {
            if (acquired)
                view!.SafeMemoryMappedViewHandle.ReleasePointer();
            view?.Dispose();
            file?.Dispose();
        }
    }

    /// <summary>How many faces the font file at <paramref name="path"/> holds (its header alone is read).</summary>
    public static int CountFaces(string path)
    {
        var header = new byte[16];
        using var file = File.OpenHandle(path);
        int n = RandomAccess.Read(file, header, 0);
        return CountFaces(header.AsSpan(0, n).ToArray());
    }

    public static int CountFaces(byte[] data)
    {
        if (data.Length < 12)
            return 0;
        fixed (byte* p = data)
            return Math.Max(0, stbtt_GetNumberOfFonts(p));
    }

    /// <summary>The family name the face gives itself (English Windows name record, else any), or "".</summary>
    public string FamilyName()
    {
        int length;
        sbyte* s = stbtt_GetFontNameString(Info, &length, 3, 1, 0x409, 1);
        if (s == null)
            s = stbtt_GetFontNameString(Info, &length, 3, 1, 0x804, 1);
        return s == null ? "" : Encoding.BigEndianUnicode.GetString((byte*)s, length);
    }

    /// <summary>Whether the face has a glyph for <paramref name="codepoint"/>.</summary>
    public bool HasGlyph(int codepoint) => stbtt_FindGlyphIndex(Info, codepoint) != 0;

    /// <summary>Font units to pixels for an em of <paramref name="size"/>.</summary>
    public float Scale(float size) => stbtt_ScaleForMappingEmToPixels(Info, size);

    /// <summary>Distance from the top of a line to the baseline at <paramref name="size"/>.</summary>
    public float Ascent(float size) => _ascent * Scale(size);

    /// <summary>Distance between baselines at <paramref name="size"/>.</summary>
    public float LineHeight(float size) => (_ascent - _descent + _lineGap) * Scale(size);

    internal (int Ascent, int Descent, int LineGap) VerticalMetrics => (_ascent, _descent, _lineGap);

    /// <summary>Horizontal advance of <paramref name="codepoint"/> at <paramref name="size"/>.</summary>
    public float Advance(int codepoint, float size) => AdvanceUnits(codepoint) * Scale(size);

    private int AdvanceUnits(int codepoint)
    {
        lock (_lock)
        {
            if (_advances.TryGetValue(codepoint, out int units))
                return units;
            int advance, bearing;
            stbtt_GetCodepointHMetrics(Info, codepoint, &advance, &bearing);
            _advances[codepoint] = advance;
            return advance;
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _info?.Dispose();
        _info = null;
        if (_view is { } view)
        {
            view.SafeMemoryMappedViewHandle.ReleasePointer();
            view.Dispose();
            _view = null;
        }
        _file?.Dispose();
        _file = null;
    }
}
