namespace 序列化统一;

/// <summary>
/// A shuffle every client of a room repeats exactly: the order comes from the room name and the question index,
/// never from the game's own random, so an answer synced by button name means the same option on every screen.
/// </summary>
public sealed class SharedShuffle
{
    private ulong _state;

    /// <summary>A stream of orders for one question of one room.</summary>
    public SharedShuffle(string? roomName, int questionIndex)
    {
        // FNV-1a over the name's characters, then the index; both are the same on every client of the room.
        ulong hash = 14695981039346656037UL;
        foreach (char c in roomName ?? "")
        {
            hash = (hash ^ c) * 1099511628211UL;
        }
        _state = (hash ^ (uint)questionIndex) * 1099511628211UL;
    }

    /// <summary>Shuffles <paramref name="list"/> in place (Fisher–Yates); successive calls continue the same stream.</summary>
    public void Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = (int)(Next() % (ulong)(i + 1));
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    // SplitMix64: well mixed even for neighbouring seeds, and the same on every platform.
    private ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
