using System.Globalization;
using 序列化统一;

namespace QuizGame.Client.match;

/// <summary>A question index as a player's client sends it to an observer: a JSON number, or the digits quoted.</summary>
public static class QuestionIndexText
{
    /// <summary>The index in <paramref name="text"/>, or null when it does not read or lies outside 0 to <paramref name="max"/>.</summary>
    public static int? Read(string? text, int max)
    {
        int value;
        if (JsonRecords.TryFromJson(text, out int number, out _)) value = number;
        else if (JsonRecords.TryFromJson(text, out string? quoted, out _)
                 && int.TryParse(quoted, NumberStyles.None, CultureInfo.InvariantCulture, out int inner)) value = inner;
        else return null;
        return value >= 0 && value <= max ? value : null;
    }
}
