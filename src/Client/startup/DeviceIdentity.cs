using System.Text;
using QuizGame.Engine;
using QuizGame.Engine.Host;
using QuizGame.Engine.Storage;

namespace QuizGame.Client.startup;

/// <summary>The player ID this device signs in with: the first interface's hardware address and a stored suffix.</summary>
public static class DeviceIdentity
{
    /// <summary>Save key of the suffix, "#" and eight digits, written once on the first start.</summary>
    public const string SuffixKey = "我的importID";

    /// <summary>Upper-case hexadecimal of the first listed interface's hardware address; "" when there is none.</summary>
    public static string HardwareAddressText(IReadOnlyList<NetworkInterfaceInfo> interfaces)
    {
        ArgumentNullException.ThrowIfNull(interfaces);
        if (interfaces.Count == 0 || interfaces[0].HardwareAddress is not { Length: > 0 } bytes) return "";
        return Convert.ToHexString(bytes);
    }

    /// <summary>The stored suffix, made and stored first when the key is missing.</summary>
    public static string Suffix(SaveStore store, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(random);
        lock (store.SyncRoot)
        {
            if (!store.HasKey(SuffixKey)) store.SetString(SuffixKey, NewSuffix(random));
            return store.GetString(SuffixKey);
        }
    }

    /// <summary>"#" followed by eight digits, each drawn uniformly from 0 to 9.</summary>
    public static string NewSuffix(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var text = new StringBuilder("#", 9);
        for (int i = 0; i < 8; i++) text.Append((char)('0' + random.Range(0, 10)));
        return text.ToString();
    }
}
