using Microsoft.Xna.Framework.Graphics;
using QuizGame.Engine.Rendering;

namespace QuizGame.Desktop.Rendering;

/// <summary>
/// GPU copies of raster pictures by picture id, re-uploaded when the picture's version changes and
/// released when a picture has not been drawn for a while.
/// </summary>
internal sealed class RasterTextureCache(GraphicsDevice device) : IDisposable
{
    private const int ForgetAfterFrames = 600;

    private readonly Dictionary<int, Entry> _entries = [];
    private byte[] _premultiplied = [];
    private long _frame;

    private sealed class Entry(Texture2D texture, int version)
    {
        public Texture2D Texture = texture;
        public int Version = version;
        public long LastUsed;
    }

    /// <summary>Pictures held on the GPU now.</summary>
    public int Count => _entries.Count;

    /// <summary>The texture of <paramref name="image"/>, uploaded if it is new or changed.</summary>
    public Texture2D Get(RasterImage image)
    {
        if (!_entries.TryGetValue(image.Id, out var entry))
        {
            entry = new Entry(new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color), image.Version);
            Upload(image, entry.Texture);
            _entries[image.Id] = entry;
        }
        else if (entry.Version != image.Version)
        {
            Upload(image, entry.Texture);
            entry.Version = image.Version;
        }
        entry.LastUsed = _frame;
        return entry.Texture;
    }

    /// <summary>Ends a frame: pictures unused for long are released.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
            return;
        foreach (var (id, entry) in _entries)
        {
            if (_frame - entry.LastUsed > ForgetAfterFrames)
            {
                entry.Texture.Dispose();
                _entries.Remove(id);
            }
        }
    }

    /// <summary>The pictures are straight alpha; everything on screen is premultiplied.</summary>
    private void Upload(RasterImage image, Texture2D texture)
    {
        var source = image.Pixels;
        if (_premultiplied.Length < source.Length)
            _premultiplied = new byte[source.Length];
        for (int i = 0; i < source.Length; i += 4)
        {
            int a = source[i + 3];
            _premultiplied[i] = (byte)((source[i] * a + 127) / 255);
            _premultiplied[i + 1] = (byte)((source[i + 1] * a + 127) / 255);
            _premultiplied[i + 2] = (byte)((source[i + 2] * a + 127) / 255);
            _premultiplied[i + 3] = (byte)a;
        }
        texture.SetData(_premultiplied, 0, source.Length);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            entry.Texture.Dispose();
        _entries.Clear();
    }
}
