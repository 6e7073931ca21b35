using System.Net;
using Makaretu.Dns;
using QuizGame.Client.classroom;
using QuizGame.Engine.Logging;
using 序列化统一;

namespace QuizGame.Client.Tests.classroom;

/// <summary>What the finder takes from an announcement on the wire, and what it refuses: every field is the sender's claim.</summary>
public sealed class AnnouncementTests
{
    private static readonly IPEndPoint Teacher = new(IPAddress.Parse("198.18.0.1"), 5353);

    /// <summary>An answer as a classroom's computer sends it, passed through the wire format and read back.</summary>
    private static Message Answer(string name, int servicePort, IEnumerable<string> txt, TimeSpan? ttl = null, string service = ClassroomService.ServiceType)
    {
        var instance = new DomainName([name, .. service.Split('.'), "local"]);
        var answer = new Message { QR = true };
        answer.Answers.Add(new PTRRecord { Name = ClassroomService.ServiceType + ".local", DomainName = instance, TTL = ttl ?? TimeSpan.FromMinutes(2) });
        answer.AdditionalRecords.Add(new SRVRecord { Name = instance, Port = (ushort)servicePort, Target = "teacher.local" });
        answer.AdditionalRecords.Add(new TXTRecord { Name = instance, Strings = [.. txt] });
        // An address the answer names is never where the children go: the sender is.
        answer.AdditionalRecords.Add(new ARecord { Name = "teacher.local", Address = IPAddress.Parse("198.18.7.7") });
        var read = new Message();
        read.Read(answer.ToByteArray());
        return read;
    }

    [Fact]
    public void A_good_announcement_gives_the_class_on_the_senders_address_and_the_announced_port()
    {
        var reading = AnnouncementReader.Read(Answer("三年二班", 40123, ["txtvers=1", "port=40123", "code=0482"]), Teacher);
        var found = Assert.Single(reading.Found);
        Assert.Equal(new FoundClass("三年二班", "0482", new IPEndPoint(Teacher.Address, 40123)), found);
        Assert.Empty(reading.Problems);
    }

    public static TheoryData<string, int, string[], string> Lies => new()
    {
        { "三年二班", 40000, ["port=40001", "code=4821"], "is not the service's port" },
        { "三年二班", 40000, ["code=4821"], "names no port" },
        { "三年二班", 40000, ["port=forty", "code=4821"], "names no port" },
        { "三年二班", 40000, ["port=40000", "code=48211"], "not four digits" },
        { "三年二班", 40000, ["port=40000", "code=48a1"], "not four digits" },
        { "三年二班", 40000, ["port=40000", "code=-482"], "not four digits" },
        { "三年二班", 40000, ["port=40000"], "not four digits" },
        { "三年二班", 40000, ["port=40000", "code=" + new string('1', 200)], "not four digits" },
        { "三年二班", 40000, [.. Enumerable.Repeat("x=y", AnnouncementReader.MaxFields), "port=40000", "code=4821"], "names no port" },
        { new string('班', 21), 40000, ["port=40000", "code=4821"], "at most 16 characters" },
        { "三年" + new string('\u200b', 3) + "二班", 40000, ["port=40000", "code=4821"], "invisible" },
        { " ", 40000, ["port=40000", "code=4821"], "cannot be empty" },
        { "三年二班", 0, ["port=0", "code=4821"], "is not a port" },
    };

    [Theory]
    [MemberData(nameof(Lies))]
    public void An_announcement_that_lies_or_overflows_is_left_out_with_its_problem(string name, int servicePort, string[] txt, string problem)
    {
        var reading = AnnouncementReader.Read(Answer(name, servicePort, txt), Teacher);
        Assert.Empty(reading.Found);
        Assert.Contains(problem, Assert.Single(reading.Problems), StringComparison.Ordinal);
    }

    [Fact]
    public void A_goodbye_takes_the_class_back_and_questions_or_other_services_say_nothing()
    {
        var goodbye = AnnouncementReader.Read(Answer("三年二班", 40000, ["port=40000", "code=4821"], ttl: TimeSpan.Zero), Teacher);
        Assert.Equal(["三年二班"], goodbye.Gone);
        Assert.Empty(goodbye.Found);

        var question = new Message();
        question.Questions.Add(new Question { Name = ClassroomService.ServiceType + ".local", Type = DnsType.PTR });
        var asked = AnnouncementReader.Read(question, Teacher);
        Assert.Empty(asked.Found);
        Assert.Empty(asked.Problems);

        var other = AnnouncementReader.Read(Answer("三年二班", 40000, ["port=40000", "code=4821"], service: "_printer._tcp"), Teacher);
        Assert.Empty(other.Found);
        Assert.Contains("not of the classroom service", Assert.Single(other.Problems), StringComparison.Ordinal);
    }

    [Fact]
    public void The_browser_logs_a_repeated_lie_once_keeps_the_good_classes_and_forgets_one_that_says_goodbye()
    {
        var log = new ProgramLog();
        var warnings = new List<string>();
        log.EntryWrittenThreaded += e => { if (e.Kind == LogKind.Warning) lock (warnings) warnings.Add(e.Condition); };
        using var browser = new MdnsClassroomBrowser(log);
        var lying = Answer("四年一班", 40000, ["port=1", "code=4821"]);
        for (int i = 0; i < 5; i++) browser.Heard(lying, Teacher);
        browser.Heard(Answer("三年二班", 40000, ["port=40000", "code=4821"]), Teacher);
        browser.Heard(Answer("三年二班", 40000, ["port=40000", "code=4821"]), new IPEndPoint(IPAddress.Parse("198.18.0.2"), 5353));
        browser.Heard(Answer("三年二班", 40000, ["port=40000", "code=4821"]), Teacher);

        Assert.Contains("四年一班", Assert.Single(warnings), StringComparison.Ordinal);
        Assert.Equal(["198.18.0.1", "198.18.0.2"], browser.Found.Select(c => c.Server.Address.ToString()));

        browser.Heard(Answer("三年二班", 40000, ["port=40000", "code=4821"], ttl: TimeSpan.Zero), Teacher);
        Assert.Equal(["198.18.0.2"], browser.Found.Select(c => c.Server.Address.ToString()));
    }

    [Fact]
    public void A_flood_of_different_lies_stops_being_logged_after_the_first_fifty()
    {
        var log = new ProgramLog();
        int warnings = 0;
        log.EntryWrittenThreaded += e => { if (e.Kind == LogKind.Warning) Interlocked.Increment(ref warnings); };
        using var browser = new MdnsClassroomBrowser(log);
        for (int i = 0; i < 500; i++) browser.Heard(Answer("班" + i, 40000, ["port=1", "code=4821"]), Teacher);
        Assert.Equal(MdnsClassroomBrowser.MaxProblemsLogged, warnings);
        Assert.Empty(browser.Found);
    }

    [Fact]
    public void A_flood_of_good_looking_classes_keeps_only_the_first_ones_and_one_answer_names_few()
    {
        var log = new ProgramLog();
        var warnings = new List<string>();
        log.EntryWrittenThreaded += e => { if (e.Kind == LogKind.Warning) lock (warnings) warnings.Add(e.Condition); };
        using var browser = new MdnsClassroomBrowser(log);
        for (int i = 0; i < 300; i++) browser.Heard(Answer("班" + i, 40000, ["port=40000", "code=4821"]), Teacher);
        Assert.Equal(MdnsClassroomBrowser.MaxClasses, browser.Found.Count);
        Assert.Equal("班0", browser.Found[0].Name);
        Assert.Contains("more than 64 classes", Assert.Single(warnings), StringComparison.Ordinal);

        var crowded = new Message { QR = true };
        for (int i = 0; i < 100; i++)
        {
            var instance = new DomainName(["班" + i, "_xiaoxiao-quiz", "_tcp", "local"]);
            crowded.Answers.Add(new PTRRecord { Name = ClassroomService.ServiceType + ".local", DomainName = instance, TTL = TimeSpan.FromMinutes(2) });
            crowded.AdditionalRecords.Add(new SRVRecord { Name = instance, Port = 40000, Target = "teacher.local" });
            crowded.AdditionalRecords.Add(new TXTRecord { Name = instance, Strings = ["port=40000", "code=4821"] });
        }
        Assert.Equal(AnnouncementReader.MaxPointers, AnnouncementReader.Read(crowded, Teacher).Found.Count);
    }
}
