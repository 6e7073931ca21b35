using System.Security.Cryptography;
using System.Text;

namespace QuizGame.Server.Game;

/// <summary>The secrets that bind accounts to their owners' devices: random, stored only as a hash, compared in constant time.</summary>
internal static class Secrets
{
    /// <summary>A new random secret, 128 bits as 32 hexadecimal digits.</summary>
    public static string New() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>The stored form of a secret.</summary>
    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>True when <paramref name="secret"/> is the one whose hash is stored.</summary>
    public static bool Matches(string? secret, string storedHash)
    {
        if (string.IsNullOrEmpty(secret) || secret.Length > 256)
        {
            return false;
        }

        var given = Encoding.ASCII.GetBytes(Hash(secret));
        var stored = Encoding.ASCII.GetBytes(storedHash);
        return CryptographicOperations.FixedTimeEquals(given, stored);
    }
}
