using System.Net;
using System.Net.Sockets;
using Makaretu.Dns;
using 序列化统一;

namespace QuizGame.Client.classroom;

/// <summary>
/// Reads the classrooms out of one DNS-SD answer. Everything in it is hostile until checked: a class whose name,
/// port or code does not pass <see cref="ClassroomService.AnnouncementProblem"/> is left out with its problem, and the
/// server is the computer the answer came from, never an address the answer names, so an announcement cannot send the
/// children's games to a third computer.
/// </summary>
public static class AnnouncementReader
{
    /// <summary>Most TXT strings read from one record; a classroom needs two.</summary>
    public const int MaxFields = 16;

    /// <summary>Most classes read from one answer; a classroom's computer announces one.</summary>
    public const int MaxPointers = 16;

    /// <summary>Longest TXT value read; longer values are treated as missing.</summary>
    public const int MaxFieldLength = 16;

    private static readonly DomainName Service = new(ClassroomService.ServiceType + ".local");

    /// <summary>What one answer says: the classes it announces, those it takes back (a goodbye) and the problems of the rest.</summary>
    public sealed record Reading(IReadOnlyList<FoundClass> Found, IReadOnlyList<string> Gone, IReadOnlyList<string> Problems);

    /// <summary>Reads <paramref name="answer"/>, received from <paramref name="sender"/>.</summary>
    public static Reading Read(Message answer, IPEndPoint sender)
    {
        ArgumentNullException.ThrowIfNull(answer);
        ArgumentNullException.ThrowIfNull(sender);
        var found = new List<FoundClass>();
        var gone = new List<string>();
        var problems = new List<string>();
        if (!answer.IsResponse) return new Reading(found, gone, problems);
        var records = answer.Answers.Concat(answer.AdditionalRecords).ToList();
        foreach (var pointer in records.OfType<PTRRecord>().Where(p => p.Name == Service).Take(MaxPointers))
        {
            var instance = pointer.DomainName;
            string? name = instance.Labels.Count > 0 ? instance.Labels[0] : null;
            if (instance.Parent() != Service)
            {
                problems.Add($"the instance {Shown(instance.ToString())} is not of the classroom service");
                continue;
            }
            if (pointer.TTL == TimeSpan.Zero)
            {
                if (name is not null) gone.Add(name);
                continue;
            }
            if (sender.AddressFamily != AddressFamily.InterNetwork)
            {
                problems.Add($"class {Shown(name)} came from {sender.Address}, which is not an IPv4 address");
                continue;
            }
            var service = records.OfType<SRVRecord>().FirstOrDefault(s => s.Name == instance);
            var text = records.OfType<TXTRecord>().FirstOrDefault(t => t.Name == instance);
            var fields = text is null ? new Dictionary<string, string>() : Fields(text);
            if (service is null)
            {
                problems.Add($"class {Shown(name)} has no service record");
                continue;
            }
            if (ClassroomService.AnnouncementProblem(name, service.Port, fields) is { } problem)
            {
                problems.Add($"class {Shown(name)}: {problem}");
                continue;
            }
            found.Add(new FoundClass(name!, fields[ClassroomService.CodeField], new IPEndPoint(sender.Address, service.Port)));
        }
        return new Reading(found, gone, problems);
    }

    // Keys are case-insensitive and the first of a key counts (RFC 6763, 6.4); the rest of a long record is not read.
    private static Dictionary<string, string> Fields(TXTRecord text)
    {
        var fields = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string entry in text.Strings.Take(MaxFields))
        {
            int equals = entry.IndexOf('=', StringComparison.Ordinal);
            if (equals <= 0) continue;
            string value = entry[(equals + 1)..];
            if (value.Length <= MaxFieldLength) fields.TryAdd(entry[..equals], value);
        }
        return fields;
    }

    /// <summary>A name as a log line may show it: at most 40 characters, control characters replaced.</summary>
    public static string Shown(string? name)
    {
        if (name is null) return "(none)";
        var cut = name.Length > 40 ? name[..40] + "…" : name;
        return "\"" + string.Concat(cut.Select(c => char.IsControl(c) ? '?' : c)) + "\"";
    }
}
