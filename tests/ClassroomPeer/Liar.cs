using Makaretu.Dns;
using 序列化统一;

namespace QuizGame.ClassroomPeer;

/// <summary>A computer that announces classrooms no child should be sent to, and answers every question about them.</summary>
internal static class Liar
{
    /// <summary>The lies: a TXT port that is not the service's, a name longer than a class name, a code of five digits.</summary>
    public static readonly (string Name, ushort Port, string TxtPort, string Code)[] Lies =
    [
        ("说谎的班", 40000, "40999", "1111"),
        ("一二三四五六七八九十一二三四五六七八九十", 40000, "40000", "2222"),
        ("五位码班", 40000, "40000", "33333"),
    ];

    public static int Run(double seconds)
    {
        using var mdns = new MulticastService(interfaces => interfaces) { UseIpv6 = false };
        using var discovery = new ServiceDiscovery(mdns);
        mdns.Start();
        var profiles = Lies.Select(lie =>
        {
            var profile = new ServiceProfile(lie.Name, ClassroomService.ServiceType, lie.Port);
            profile.AddProperty(ClassroomService.PortField, lie.TxtPort);
            profile.AddProperty(ClassroomService.CodeField, lie.Code);
            discovery.Advertise(profile);
            return profile;
        }).ToList();
        foreach (var profile in profiles) discovery.Announce(profile);
        Console.WriteLine("lying");
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        return 0;
    }
}
