namespace QuizGame.Server.Questions;

/// <summary>Maps byte offsets of a UTF-8 file to 1-based line numbers.</summary>
internal sealed class LineIndex
{
    private readonly List<int> lineStarts = [0];

    /// <summary>Indexes the line breaks of the given bytes.</summary>
    public LineIndex(ReadOnlySpan<byte> utf8)
    {
        for (int i = 0; i < utf8.Length; i++)
        {
            if (utf8[i] == (byte)'\n')
            {
                lineStarts.Add(i + 1);
            }
        }
    }

    /// <summary>The 1-based line that holds the byte at the offset.</summary>
    public int LineOf(long offset)
    {
        int index = lineStarts.BinarySearch((int)Math.Min(offset, int.MaxValue));
        return (index >= 0 ? index : ~index - 1) + 1;
    }
}
