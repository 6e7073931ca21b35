/*
 * Adapts one opened font face to the glyph source interface that FontStashSharp calls, by running
 * StbTrueTypeSharp on the face's font info. Each size-dependent method first turns the font size
 * into a factor with face.Scale, so metrics, boxes and bitmaps share the same em-based scale. The
 * class keeps nothing but the face, which it does not own: the face must stay open during use,
 * because Info throws once it is disposed.
 */
using FontStashSharp.Interfaces;
using static StbTrueTypeSharp.StbTrueType;

namespace QuizGame.Desktop.Fonts;

/// <summary>Glyph metrics and bitmaps of one <see cref="FontFace"/>, sized by em like the rest of the host.</summary>
internal sealed unsafe class CollectionFontSource(FontFace face) : IFontSource
{
    /// <inheritdoc/>
    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
    {
        var (a, d, gap) = face.VerticalMetrics;
        float scale = face.Scale(fontSize);
        ascent = (int)(a * scale + 0.5f);
        // The value is normally negative, being below the baseline, so half is subtracted before
        // the cast truncates toward zero: −11.6 becomes −12.1 and then −12.
        descent = (int)(d * scale - 0.5f);
        lineHeight = (int)((a - d + gap) * scale + 0.5f);
    }

    /// <inheritdoc/>
    public int? GetGlyphId(int codepoint)
    {
        int glyph = stbtt_FindGlyphIndex(face.Info, codepoint);
        // Glyph 0 is the font's missing-glyph entry, so it is reported as null rather than as a
        // drawable glyph.
        return glyph == 0 ? null : glyph;
    }

    /// <inheritdoc/>
    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        float scale = face.Scale(fontSize);
        int advanceUnits, bearing;
        stbtt_GetGlyphHMetrics(face.Info, glyphId, &advanceUnits, &bearing);
        advance = (int)(advanceUnits * scale + 0.5f);
        int bx0, by0, bx1, by1;
        stbtt_GetGlyphBitmapBox(face.Info, glyphId, scale, scale, &bx0, &by0, &bx1, &by1);
        x0 = bx0;
        y0 = by0;
        x1 = bx1;
        y1 = by1;
    }

    /// <inheritdoc/>
    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        float scale = face.Scale(fontSize);
        // Pinning keeps the array in place while the rasterizer writes through the raw pointer.
        fixed (byte* output = &buffer[startIndex])
            stbtt_MakeGlyphBitmap(face.Info, output, outWidth, outHeight, outStride, scale, scale, glyphId);
    }

    /// <inheritdoc/>
    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
        (int)(stbtt_GetGlyphKernAdvance(face.Info, previousGlyphId, glyphId) * face.Scale(fontSize));

    /// <summary>The face belongs to the font library, which outlives every font system.</summary>
    public void Dispose()
    {
    }
}
