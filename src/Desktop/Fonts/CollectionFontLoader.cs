using FontStashSharp.Interfaces;

namespace QuizGame.Desktop.Fonts;

/// <summary>
/// Serves FontStashSharp an already opened face, so a member of a .ttc collection can be drawn
/// (the stock loader always opens the first member at offset 0, which fails on collections).
/// </summary>
internal sealed class CollectionFontLoader(FontFace face) : IFontLoader
{
    /// <inheritdoc/>
    public IFontSource Load(byte[] data) => new CollectionFontSource(face);
}
