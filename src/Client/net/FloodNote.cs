namespace QuizGame.Client.net;

/// <summary>
/// One log line per flood: the first of a run of unwanted events is noted, the rest of the run counted, and a run
/// ends after a quiet spell, so a steady stream writes one line and a flood a day later writes one more.
/// </summary>
public sealed class FloodNote(long quietMilliseconds = 10_000)
{
    private long last = long.MinValue;
    private long counted;
    private long previous;

    /// <summary>
    /// Counts one event at <paramref name="now"/> (milliseconds); true when it opens a new flood and deserves a line,
    /// with how many events the flood before it held (0 for the first).
    /// </summary>
    public bool Note(long now, out long before)
    {
        bool opens = last == long.MinValue || now - last >= quietMilliseconds;
        last = now;
        if (opens)
        {
            previous = counted;
            counted = 1;
            before = previous;
            return true;
        }

        counted++;
        before = 0;
        return false;
    }
}
