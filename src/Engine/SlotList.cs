namespace QuizGame.Engine;

/// <summary>Something a <see cref="SlotList{T}"/> holds: it remembers its index there, -1 when not held.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>
/// Items in the order they were added, walked by index every frame. Removal leaves a hole that <see cref="Compact"/>
/// closes later, so items may be added and removed while a walk is under way; no operation allocates once the array
/// has grown to the largest count seen.
/// </summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private T?[] _items = new T?[64];
    private bool _holes;

    /// <summary>Slots in use, holes included; a walk reads this once so items added meanwhile wait for the next one.</summary>
    public int Count { get; private set; }

    /// <summary>The item in a slot, or null for a hole.</summary>
    public T? this[int index] => _items[index];

    /// <summary>Items held, holes not counted.</summary>
    public int LiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Count; i++) if (_items[i] is not null) n++;
            return n;
        }
    }

    public void Add(T item)
    {
        if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        item.Slot = Count;
        _items[Count++] = item;
    }

    /// <summary>Leaves a hole where <paramref name="item"/> was; a no-op when it is not held.</summary>
    public void Remove(T item)
    {
        int slot = item.Slot;
        if (slot >= 0 && slot < Count && _items[slot] == item)
        {
            _items[slot] = null;
            _holes = true;
        }
        item.Slot = -1;
    }

    /// <summary>Closes the holes, keeping the order; call only when nobody walks the list.</summary>
    public void Compact()
    {
        if (!_holes) return;
        int n = 0;
        for (int i = 0; i < Count; i++)
        {
            var item = _items[i];
            if (item is null) continue;
            item.Slot = n;
            _items[n++] = item;
        }
        Array.Clear(_items, n, Count - n);
        Count = n;
        _holes = false;
    }
}
