using System.Buffers;

namespace 序列化统一;

/// <summary>
/// What each object ID of one stream stands for, for the direct reader. Positive IDs index a pooled array that grows
/// only as far as the stream has shown records; the few negative IDs (values written in place) sit in a short list.
/// One table per thread is reused, so a decode of a small message allocates nothing here.
/// </summary>
internal sealed class NrbfIdTable
{
    public const byte Free = 0;
    public const byte Library = 1;
    public const byte Class = 2;
    public const byte Text = 3;
    public const byte Pending = 4;
    public const byte Filled = 5;

    private const int KeptCapacity = 1024;
    private const int MaxNegatives = 8;

    [ThreadStatic]
    private static NrbfIdTable? spare;

    private readonly int[] negativeIds = new int[MaxNegatives];
    private readonly Entry[] negativeEntries = new Entry[MaxNegatives];
    private Entry[] entries = new Entry[64];
    private string?[] texts = new string?[64];
    private int highest;
    private int negatives;

    /// <summary>This thread's table, or a new one while it is in use.</summary>
    public static NrbfIdTable Rent()
    {
        var table = spare ?? new NrbfIdTable();
        spare = null;
        return table;
    }

    /// <summary>Forgets every ID and hands the table back for the next decode on this thread.</summary>
    public void Return()
    {
        entries.AsSpan(0, highest + 1).Clear();
        texts.AsSpan(0, highest + 1).Clear();
        highest = 0;
        negatives = 0;
        if (entries.Length > KeptCapacity)
        {
            ArrayPool<Entry>.Shared.Return(entries);
            ArrayPool<string?>.Shared.Return(texts);
            entries = new Entry[64];
            texts = new string?[64];
        }

        spare = this;
    }

    /// <summary>The kind recorded for the ID (<see cref="Free"/> when unseen).</summary>
    public byte KindOf(int id) => Get(id).Kind;

    /// <summary>The tag recorded with the ID: library kind, shape index or pending slot.</summary>
    public byte TagOf(int id) => Get(id).Tag;

    /// <summary>The number recorded with the ID: for a text, where its length prefix starts.</summary>
    public int ValueOf(int id) => Get(id).Value;

    /// <summary>The text already made for the ID, if any.</summary>
    public string? TextOf(int id) => id > 0 && id <= highest ? texts[id] : null;

    /// <summary>Keeps a made text for later references to its ID.</summary>
    public void KeepText(int id, string text)
    {
        if (id > 0)
        {
            texts[id] = text;
        }
    }

    /// <summary>Records a new ID; false when it was seen before or there is no room for it.</summary>
    public bool TryAdd(int id, byte kind, byte tag, int value)
    {
        var entry = new Entry(kind, tag, value);
        if (id < 0)
        {
            if (negatives == MaxNegatives || Array.IndexOf(negativeIds, id, 0, negatives) >= 0)
            {
                return false;
            }

            negativeIds[negatives] = id;
            negativeEntries[negatives++] = entry;
            return true;
        }

        Grow(id);
        if (entries[id].Kind != Free)
        {
            return false;
        }

        entries[id] = entry;
        highest = Math.Max(highest, id);
        return true;
    }

    /// <summary>Turns a pending ID into a filled one; false unless it was pending for the slot.</summary>
    public bool TryFill(int id, byte slot)
    {
        if (id <= 0 || id > highest || entries[id].Kind != Pending || entries[id].Tag != slot)
        {
            return false;
        }

        entries[id] = new Entry(Filled, slot, 0);
        return true;
    }

    /// <summary>Marks a filled ID as a class record of the shape, so later records may point to it for their metadata.</summary>
    public void MarkClass(int id, byte shape) => entries[id] = new Entry(Class, shape, 0);

    private Entry Get(int id)
    {
        if (id < 0)
        {
            int at = Array.IndexOf(negativeIds, id, 0, negatives);
            return at < 0 ? default : negativeEntries[at];
        }

        return id <= highest ? entries[id] : default;
    }

    private void Grow(int id)
    {
        if (id < entries.Length)
        {
            return;
        }

        int size = Math.Max(entries.Length * 2, id + 1);
        var larger = ArrayPool<Entry>.Shared.Rent(size);
        var largerTexts = ArrayPool<string?>.Shared.Rent(size);
        entries.AsSpan(0, highest + 1).CopyTo(larger);
        texts.AsSpan(0, highest + 1).CopyTo(largerTexts);
        larger.AsSpan(highest + 1).Clear();
        largerTexts.AsSpan(highest + 1).Clear();
        if (entries.Length > 64)
        {
            entries.AsSpan(0, highest + 1).Clear();
            texts.AsSpan(0, highest + 1).Clear();
            ArrayPool<Entry>.Shared.Return(entries);
            ArrayPool<string?>.Shared.Return(texts);
        }

        entries = larger;
        texts = largerTexts;
    }

    /// <summary>One ID's record kind with its tag and value.</summary>
    internal readonly record struct Entry(byte Kind, byte Tag, int Value);
}
