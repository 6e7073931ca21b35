/*
 * Paints a small icon from signed distances and hands it to SDL as a window's icon. For each pixel
 * the shape helpers give the distance to an outline, negative inside, which becomes a blend weight
 * from 0 to 1 and layers tile, bubble and tick in that order. The native side looks up its SDL
 * functions at run time and gives up with false before drawing if one is missing. It needs a
 * window that already exists, and no state is kept between calls.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace QuizGame.Desktop.Host;

/// <summary>
/// The window icon, drawn in code: an orange-to-pink rounded tile with a white speech bubble holding a
/// violet tick. Set through SDL, which MonoGame's desktop backend runs on.
/// </summary>
internal static unsafe class WindowIcon
{
    /// <summary>Edge length of the icon in pixels.</summary>
    public const int Size = 64;

    /// <summary>The icon as straight-alpha RGBA8, row by row.</summary>
    public static byte[] Draw()
    {
        var pixels = new byte[Size * Size * 4];
        var top = new Vector3(0xFF, 0xB3, 0x47);
        var bottom = new Vector3(0xFF, 0x6F, 0x91);
        var violet = new Vector3(0x6C, 0x63, 0xFF);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Samples at the pixel's centre, so shapes placed around (32, 32) come out
                // symmetric on the even-sized grid.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float tile = Coverage(RoundedBox(p - new Vector2(32, 32), new Vector2(30, 30), 14));
                var colour = Vector3.Lerp(top, bottom, y / (float)Size);
                float bubble = MathF.Max(Coverage(Circle(p - new Vector2(32, 29), 19)),
                    Coverage(Triangle(p, new Vector2(18, 40), new Vector2(28, 44), new Vector2(14, 53))));
                colour = Vector3.Lerp(colour, new Vector3(255), bubble);
                float tick = MathF.Max(Coverage(Capsule(p, new Vector2(23, 30), new Vector2(30, 37), 3.2f)),
                    Coverage(Capsule(p, new Vector2(30, 37), new Vector2(42, 22), 3.2f)));
                // Multiplying by the bubble's weight keeps the tick from painting outside the
                // bubble.
                colour = Vector3.Lerp(colour, violet, tick * bubble);
                int i = (y * Size + x) * 4;
                pixels[i] = (byte)colour.X;
                pixels[i + 1] = (byte)colour.Y;
                pixels[i + 2] = (byte)colour.Z;
                // Only alpha carries the tile's shape; the colour is not scaled by it, as straight
                // alpha requires.
                pixels[i + 3] = (byte)(255 * tile);
            }
        }
        return pixels;
    }

    /// <summary>
    /// Gives a one-pixel soft edge: distance -0.5 or less yields 1, 0 yields 0.5, and 0.5 or more
    /// yields 0.
    /// </summary>
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static float Circle(Vector2 p, float r) => p.Length() - r;

    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        // Position of the nearest point along the segment, clamped to its ends; a and b must
        // differ, or this divides by zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - r;
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Edge(Vector2 p, Vector2 a, Vector2 b)
        {
            var e = b - a;
            // Points outward only for the corner order used in Draw; reversing the order flips the
            // signs and the triangle vanishes.
            var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
            return Vector2.Dot(p - a, n);
        }
        float d = MathF.Max(Edge(p, a, b), MathF.Max(Edge(p, b, c), Edge(p, c, a)));
        return d;
    }

    /// <summary>Gives the SDL window <paramref name="windowHandle"/> the icon; false where SDL cannot be reached.</summary>
    public static bool Apply(IntPtr windowHandle)
    {
        if (windowHandle == IntPtr.Zero || !SdlLibrary.TryLoad(out var sdl))
            return false;
        if (!NativeLibrary.TryGetExport(sdl, "SDL_CreateRGBSurfaceFrom", out var create)
            || !NativeLibrary.TryGetExport(sdl, "SDL_SetWindowIcon", out var setIcon)
            || !NativeLibrary.TryGetExport(sdl, "SDL_FreeSurface", out var free))
            return false;
        var createSurface = (delegate* unmanaged<IntPtr, int, int, int, int, uint, uint, uint, uint, IntPtr>)create;
        var setWindowIcon = (delegate* unmanaged<IntPtr, IntPtr, void>)setIcon;
        var freeSurface = (delegate* unmanaged<IntPtr, void>)free;
        byte[] pixels = Draw();
        // The surface uses this array's memory directly, so the array stays pinned until the
        // surface is freed.
        fixed (byte* p = pixels)
        {
            // Bytes R, G, B, A in memory are these masks on a little-endian machine.
            IntPtr surface = createSurface((IntPtr)p, Size, Size, 32, Size * 4, 0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000);
            if (surface == IntPtr.Zero)
                return false;
            setWindowIcon(windowHandle, surface);
            freeSurface(surface);
        }
        return true;
    }
}
