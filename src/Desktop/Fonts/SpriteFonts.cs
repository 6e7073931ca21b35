using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using QuizGame.Desktop.Rendering;

namespace QuizGame.Desktop.Fonts;

/// <summary>
/// FontStashSharp's glyph atlases for the library's faces, one sized font per (face, pixel size), cached.
/// Each first atlas starts with the shape masks (a white square, corners), so shapes drawn between texts need no texture switch.
/// </summary>
internal sealed class SpriteFonts : IDisposable
{
    private const int AtlasSize = 2048;

    private static readonly byte[] NoBytes = [0];

    private readonly FontLibrary _fonts;
    private readonly FontSystem _regular;
    private readonly FontSystem? _bold;
    private readonly List<Texture2D> _atlases = [];
    private readonly Dictionary<int, DynamicSpriteFont> _sized = [];

    public SpriteFonts(FontLibrary fonts, GeometryBatch batch)
    {
        _fonts = fonts;
        _regular = CreateSystem(fonts.Regular, batch);
        _bold = fonts.Bold is null ? null : CreateSystem(fonts.Bold, batch);
    }

    private FontSystem CreateSystem(FontFace face, GeometryBatch batch)
    {
        var atlas = new Texture2D(batch.GraphicsDevice, AtlasSize, AtlasSize, false, SurfaceFormat.Color);
        // A new GL texture's content is undefined: clear it, then paint the shape masks (a white square, corners).
        var reserved = batch.UploadShapeMasks(atlas);
        batch.RegisterShapeTexture(atlas);
        _atlases.Add(atlas);

        var system = new FontSystem(new FontSystemSettings
        {
            FontLoader = new CollectionFontLoader(face),
            PremultiplyAlpha = true,
            ExistingTexture = atlas,
            ExistingTextureUsedSpace = reserved,
        });
        // The loader reads the face's own (native) copy of the font; FontStashSharp only hands these bytes to it.
        system.AddFont(NoBytes);
        return system;
    }

    /// <summary>The font of <paramref name="pixelSize"/> pixels per em; bold falls back to regular when there is no bold face.</summary>
    public DynamicSpriteFont Get(bool bold, int pixelSize)
    {
        bool useBold = bold && _bold is not null;
        int key = pixelSize << 1 | (useBold ? 1 : 0);
        if (!_sized.TryGetValue(key, out var font))
        {
            font = (useBold ? _bold! : _regular).GetFont(pixelSize);
            _sized[key] = font;
        }
        return font;
    }

    /// <summary>Whether bold text has to be emboldened by drawing.</summary>
    public bool SynthesizesBold => _fonts.SynthesizesBold;

    /// <inheritdoc/>
    public void Dispose()
    {
        _regular.Dispose();
        _bold?.Dispose();
        foreach (var atlas in _atlases)
            atlas.Dispose();
    }
}
