using System.Numerics;
using QuizGame.Engine.Rendering;

namespace QuizGame.Desktop.Rendering;

/// <summary>How much of the picture a new frame changes.</summary>
public enum DamageKind
{
    /// <summary>Nothing: the last picture is still right.</summary>
    None,
    /// <summary>A few regions, listed in <see cref="DamageTracker.Regions"/>.</summary>
    Regions,
    /// <summary>So much, or something so basic (size, colour of the bars, number of commands), that all of it is drawn again.</summary>
    Full,
}

/// <summary>
/// Compares each frame's draw list with the last one drawn and finds the few target-pixel regions where
/// they differ: where a changed command was and where it goes now, each as far as the clip in force lets it
/// show. A changed clip damages all it let through and all it lets through now. A slowly drifting cloud then
/// costs a small patch of pixels instead of the whole window.
/// </summary>
public sealed class DamageTracker
{
    /// <summary>Regions kept apart at most; more are merged.</summary>
    public const int MaxRegions = 4;

    /// <summary>Above this share of the canvas in regions, drawing everything is no dearer.</summary>
    public const float FullShare = 0.5f;

    /// <summary>More changed commands than this make a whole frame without measuring them.</summary>
    private const int MaxMeasured = 64;

    /// <summary>Regions closer than this many pixels are merged: one clear and one pass instead of two.</summary>
    private const int MergeDistance = 8;

    /// <summary>Lays out one command without drawing it and says where it would go, in canvas units.</summary>
    public delegate CanvasBounds Measure(in DrawCommand command);

    private DrawCommand[] _last = [];
    private int[] _lastVersions = [];
    private CanvasBounds[] _lastBounds = [];
    private int _lastCount = -1;
    private Rgba _lastBackground;
    private Backdrop? _lastBackdrop;
    private Vector2 _lastCanvas;
    private int _lastWidth, _lastHeight;
    private CanvasBounds[] _bounds = [];
    private int _count;
    private readonly int[] _changed = new int[MaxMeasured];
    // The clips in force at each changed command, in the last picture and in the new one.
    private readonly CanvasRect[] _oldClips = new CanvasRect[MaxMeasured];
    private readonly CanvasRect[] _newClips = new CanvasRect[MaxMeasured];
    private readonly List<PixelRect> _regions = new(MaxRegions + 2);

    /// <summary>The regions of the last <see cref="Find"/> that answered <see cref="DamageKind.Regions"/>.</summary>
    public IReadOnlyList<PixelRect> Regions => _regions;

    /// <summary>Where each command of the list passed to the last <see cref="Find"/> goes, clips aside; a full draw fills it in.</summary>
    public Span<CanvasBounds> Bounds => _bounds.AsSpan(0, _count);

    /// <summary>
    /// Compares <paramref name="list"/>, for a target of <paramref name="width"/> × <paramref name="height"/> pixels,
    /// with the last list <see cref="Drawn"/>; <paramref name="measure"/> is asked only about changed commands.
    /// </summary>
    public DamageKind Find(DrawList list, int width, int height, Measure measure)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(measure);
        var items = list.Items;
        _count = items.Length;
        if (_bounds.Length < items.Length)
            _bounds = new CanvasBounds[Math.Max(items.Length, _bounds.Length * 2)];
        _regions.Clear();
        if (_lastCount != items.Length || list.Background != _lastBackground || list.Backdrop != _lastBackdrop || list.CanvasSize != _lastCanvas
            || width != _lastWidth || height != _lastHeight)
            return DamageKind.Full;

        var letterbox = Letterbox.Fit(list.CanvasSize, width, height);
        var (cx, cy, cw, ch) = letterbox.PixelRect();
        var canvas = new PixelRect(cx, cy, cw, ch);
        // One pass finds what changed; when so much changed, or over so much of the canvas where it was, that the
        // frame is drawn whole anyway, nothing needs laying out twice.
        int changedCount = 0;
        long oldArea = 0;
        var whole = new CanvasRect(0, 0, list.CanvasSize.X, list.CanvasSize.Y);
        CanvasRect oldClip = whole, newClip = whole;
        for (int i = 0; i < items.Length; i++)
        {
            // A clip command holds the clip in force after it; it counts for itself as all it lets through.
            if (_last[i].Kind == DrawKind.Clip)
                oldClip = whole;
            if (items[i].Kind == DrawKind.Clip)
                newClip = whole;
            bool same = Same(items[i], _last[i], _lastVersions[i]);
            if (same)
                _bounds[i] = _lastBounds[i];
            else
            {
                oldArea += PixelRect.Covering(_lastBounds[i].Within(oldClip), letterbox).Within(canvas).Area;
                if (changedCount == MaxMeasured || oldArea > FullShare * canvas.Area)
                    return DamageKind.Full;
                _oldClips[changedCount] = oldClip;
                _newClips[changedCount] = newClip;
                _changed[changedCount++] = i;
            }
            if (_last[i].Kind == DrawKind.Clip)
                oldClip = _last[i].ClipArea;
            if (items[i].Kind == DrawKind.Clip)
                newClip = items[i].ClipArea;
        }
        for (int k = 0; k < changedCount; k++)
        {
            int i = _changed[k];
            _bounds[i] = measure(items[i]);
            // A shape with a NaN in it has no place to redraw: only the whole picture is sure to be right.
            if (!_bounds[i].IsSound)
                return DamageKind.Full;
            var shown = _lastBounds[i].Within(_oldClips[k]).Union(_bounds[i].Within(_newClips[k]));
            var changed = PixelRect.Covering(shown, letterbox).Within(canvas);
            if (!changed.IsEmpty)
                Add(changed);
        }
        if (_regions.Count == 0)
            return DamageKind.None;
        long area = 0;
        foreach (var region in _regions)
            area += region.Area;
        return area > FullShare * canvas.Area ? DamageKind.Full : DamageKind.Regions;
    }

    /// <summary>Remembers <paramref name="list"/> (the one passed to <see cref="Find"/>) as the picture now on the target.</summary>
    public void Drawn(DrawList list, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(list);
        var items = list.Items;
        if (_last.Length < items.Length)
        {
            int size = Math.Max(items.Length, _last.Length * 2);
            _last = new DrawCommand[size];
            _lastVersions = new int[size];
            _lastBounds = new CanvasBounds[size];
        }
        items.CopyTo(_last);
        for (int i = 0; i < items.Length; i++)
            _lastVersions[i] = items[i].Raster?.Version ?? 0;
        _bounds.AsSpan(0, items.Length).CopyTo(_lastBounds);
        _lastCount = items.Length;
        _lastBackground = list.Background;
        _lastBackdrop = list.Backdrop;
        _lastCanvas = list.CanvasSize;
        (_lastWidth, _lastHeight) = (width, height);
    }

    /// <summary>Forgets the last picture: the next frame is drawn whole.</summary>
    public void Forget() => _lastCount = -1;

    private void Add(PixelRect region)
    {
        // Swallow every region this one reaches, growing it each time, until it stands alone.
        for (int i = _regions.Count - 1; i >= 0; i--)
        {
            if (_regions[i].Inflated(MergeDistance).Touches(region))
            {
                region = region.Union(_regions[i]);
                _regions.RemoveAt(i);
                i = _regions.Count;
            }
        }
        _regions.Add(region);
        while (_regions.Count > MaxRegions)
            MergeCheapestPair();
    }

    private void MergeCheapestPair()
    {
        int bestA = 0, bestB = 1;
        long bestGrowth = long.MaxValue;
        for (int a = 0; a < _regions.Count; a++)
        {
            for (int b = a + 1; b < _regions.Count; b++)
            {
                long growth = _regions[a].Union(_regions[b]).Area - _regions[a].Area - _regions[b].Area;
                if (growth < bestGrowth)
                    (bestA, bestB, bestGrowth) = (a, b, growth);
            }
        }
        var merged = _regions[bestA].Union(_regions[bestB]);
        _regions.RemoveAt(bestB);
        _regions.RemoveAt(bestA);
        Add(merged);
    }

    private static bool Same(in DrawCommand a, in DrawCommand b, int rasterVersion) =>
        a.Kind == b.Kind && a.Transform == b.Transform && a.Width == b.Width && a.Height == b.Height
        && a.Color == b.Color && a.Color2 == b.Color2 && a.Gradient == b.Gradient && a.Corners == b.Corners
        && a.OutlineWidth == b.OutlineWidth && a.OutlineColor == b.OutlineColor
        && a.ShadowBlur == b.ShadowBlur && a.ShadowOffset == b.ShadowOffset && a.ShadowColor == b.ShadowColor
        && a.Fill == b.Fill && a.FillAmount == b.FillAmount
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.FontSize == b.FontSize && a.Bold == b.Bold
        && a.Align == b.Align && a.Wrap == b.Wrap
        && ReferenceEquals(a.Raster, b.Raster) && (a.Raster?.Version ?? 0) == rasterVersion;
}
