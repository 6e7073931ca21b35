using System.Security.Cryptography;
using System.Text;

namespace QuizGame.Engine.Storage;

/// <summary>
/// Turns a key from outside (a player ID, "ID私聊/3") into one plain file name: letters and digits stay,
/// everything else (separators, dots, "%") becomes %XX of its UTF-8 bytes, so no key can name a folder or leave the data folder.
/// </summary>
public static class DataFileName
{
    private const int MaxLength = 180;

    public static string Encode(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var sb = new StringBuilder(key.Length + 8);
        Span<byte> utf8 = stackalloc byte[4];
        foreach (var rune in key.EnumerateRunes())
        {
            if (Rune.IsLetterOrDigit(rune) || rune.Value == '-' || rune.Value == '_')
            {
                sb.Append(rune.ToString());
                continue;
            }
            int n = rune.EncodeToUtf8(utf8);
            for (int i = 0; i < n; i++) sb.Append('%').Append(utf8[i].ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        if (sb.Length == 0) sb.Append("%00");
        if (Encoding.UTF8.GetByteCount(sb.ToString()) <= MaxLength) return sb.ToString();
        // Long keys keep a readable head and a hash of the whole key so they stay distinct.
        string hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)))[..32];
        string head = sb.ToString();
        while (Encoding.UTF8.GetByteCount(head) > MaxLength - 33) head = head[..^1];
        return head + "~" + hash;
    }
}
