namespace QuizGame.Engine.Scenes;

/// <summary>
/// The enabled components in the order they were enabled. Removal leaves a hole that is closed after the frame,
/// so components may be enabled, disabled and destroyed while the frame walks the list.
/// </summary>
internal sealed class ComponentRegistry
{
    private Component?[] _items = new Component?[64];
    private bool _holes;

    public int Count { get; private set; }

    public Component? this[int index] => _items[index];

    public void Add(Component c)
    {
        if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        c.Slot = Count;
        _items[Count++] = c;
    }

    public void Remove(Component c)
    {
        if (c.Slot >= 0 && c.Slot < Count && _items[c.Slot] == c)
        {
            _items[c.Slot] = null;
            _holes = true;
        }
        c.Slot = -1;
    }

    /// <summary>Closes the holes left by removals; call only when nobody walks the list.</summary>
    public void Compact()
    {
        if (!_holes) return;
        int n = 0;
        for (int i = 0; i < Count; i++)
        {
            var c = _items[i];
            if (c is null) continue;
            c.Slot = n;
            _items[n++] = c;
        }
        Array.Clear(_items, n, Count - n);
        Count = n;
        _holes = false;
    }
}
