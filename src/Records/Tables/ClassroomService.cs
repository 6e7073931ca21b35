using System.Globalization;
using System.Text;

namespace 序列化统一;

/// <summary>
/// How a classroom's game server is announced on the local network (DNS service discovery over multicast DNS), and
/// what a client accepts of an announcement. The teacher's host and every child's client read the same table, so a
/// name or a code one side can announce is one the other side takes.
/// </summary>
public static class ClassroomService
{
    /// <summary>The service type every classroom is announced under.</summary>
    public const string ServiceType = "_xiaoxiao-quiz._tcp";

    /// <summary>The TXT field holding the game server's TCP port; it must agree with the service record's port.</summary>
    public const string PortField = "port";

    /// <summary>The TXT field holding the class's join code.</summary>
    public const string CodeField = "code";

    /// <summary>Digits of a join code.</summary>
    public const int CodeLength = 4;

    /// <summary>Longest class name in characters: it must fit the finder's buttons and the teacher's panel.</summary>
    public const int MaxNameCharacters = 16;

    /// <summary>Longest class name in UTF-8 bytes: the instance name is one DNS label.</summary>
    public const int MaxNameBytes = 63;

    /// <summary>Whether <paramref name="code"/> is a join code: exactly four ASCII digits.</summary>
    public static bool IsJoinCode(string? code) =>
        code is { Length: CodeLength } && code.All(c => c is >= '0' and <= '9');

    /// <summary>A new join code of four digits, leading zeros kept.</summary>
    public static string NewJoinCode(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return random.Next(0, 10_000).ToString("D4", CultureInfo.InvariantCulture);
    }

    /// <summary>Why <paramref name="name"/> cannot name a class, or null when it can.</summary>
    public static string? NameProblem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "a class name cannot be empty";
        if (name != name.Trim()) return "a class name cannot start or end with a space";
        if (new StringInfo(name).LengthInTextElements > MaxNameCharacters)
            return $"a class name has at most {MaxNameCharacters} characters";
        if (Encoding.UTF8.GetByteCount(name) > MaxNameBytes) return $"a class name takes at most {MaxNameBytes} bytes";
        // A dot would split the instance name into two labels; control and format characters hide what is shown.
        foreach (char c in name)
        {
            if (c == '.' || char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format)
                return "a class name cannot hold dots or invisible characters";
        }
        return null;
    }

    /// <summary>
    /// Checks what an announcement says of its class: the instance name, the service record's port and the TXT fields.
    /// Returns the problem in a few words, or null when the announcement may be offered to the child.
    /// </summary>
    public static string? AnnouncementProblem(string? name, int servicePort, IReadOnlyDictionary<string, string> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        if (NameProblem(name) is { } nameProblem) return nameProblem;
        if (servicePort is <= 0 or > 65535) return $"the service port {servicePort} is not a port";
        if (!fields.TryGetValue(PortField, out string? port)
            || !int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int announced))
            return "the TXT record names no port";
        if (announced != servicePort) return $"the TXT record's port {announced} is not the service's port {servicePort}";
        if (!fields.TryGetValue(CodeField, out string? code) || !IsJoinCode(code)) return "the join code is not four digits";
        return null;
    }
}
