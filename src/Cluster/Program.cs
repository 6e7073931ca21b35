using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;
using Orleans.Dashboard;
using QuizGame.Cluster;
using QuizGame.Server;
using QuizGame.Server.Storage;

// One silo of the game cluster: dotnet QuizGame.Cluster.dll --cluster --postgres CONNECTION --port P --silo-port S --gateway-port G
if (args.Any(a => a is "--help" or "-h"))
{
    Console.Out.Write(ClusterCommandLine.Usage);
    return 0;
}

Dictionary<string, string> values;
ClusterSettings settings;
GameServerOptions options;
try
{
    values = ClusterCommandLine.Parse(args);
    if (!values.ContainsKey("cluster"))
    {
        throw new FormatException("--cluster is missing");
    }

    string postgres = values.TryGetValue("postgres", out var connection) && connection.Length > 0
        ? connection
        : throw new FormatException("--postgres CONNECTION is missing");
    var advertised = Address(values.GetValueOrDefault("advertise", "127.0.0.1"), "--advertise");
    int siloPort = PortNumber(values.GetValueOrDefault("silo-port", "11111"), "--silo-port");
    settings = new ClusterSettings
    {
        Name = $"{advertised}:{siloPort}",
        Postgres = postgres,
        SiloPort = siloPort,
        GatewayPort = PortNumber(values.GetValueOrDefault("gateway-port", "30000"), "--gateway-port"),
        Advertised = advertised,
        ClusterId = values.GetValueOrDefault("cluster-id", "quizgame"),
        StatusInterval = TimeSpan.FromSeconds(PortNumber(values.GetValueOrDefault("status-seconds", "60"), "--status-seconds")),
        MetricsPort = values.TryGetValue("metrics-port", out var metricsPort) ? PortNumber(metricsPort, "--metrics-port") : null,
        DashboardPort = values.TryGetValue("dashboard-port", out var dashboardPort) ? PortNumber(dashboardPort, "--dashboard-port") : null,
    };
    options = new GameServerOptions
    {
        Port = PortNumber(values.GetValueOrDefault("port", "40000"), "--port"),
        BindAddress = Address(values.GetValueOrDefault("bind", "0.0.0.0"), "--bind"),
        PostgresConnection = postgres,
    };

    // The player limits of one server, each the same setting as there.
    options.MaxFriends = Count(values, "max-friends", options.MaxFriends);
    // The current property value is the fallback, so an option that is not given leaves the
    // default in place.
    options.ListEntriesBurst = Count(values, "list-entries-burst", options.ListEntriesBurst);
    options.ListEntriesPerSecond = Count(values, "list-entries-per-second", options.ListEntriesPerSecond);
    options.NewPlayersPerAddressPerHour = Count(values, "new-players-per-hour", options.NewPlayersPerAddressPerHour);
    options.FishCoinsPerDay = Count(values, "fish-coins-per-day", options.FishCoinsPerDay);
    // Count works with int, so the limit is narrowed for the call and an option can set at most
    // 2147483647.
    options.VoiceBytesPerMinutePerSender = Count(values, "voice-bytes-per-minute", (int)options.VoiceBytesPerMinutePerSender);
    options.VoiceBytesPerMinutePerChannel = Count(values, "channel-voice-bytes-per-minute", (int)options.VoiceBytesPerMinutePerChannel);

    if (values.TryGetValue("game-options", out var gameOptions))
    {
        try
        {
            options.SetByName(gameOptions);
        }
        catch (FormatException e)
        {
            // Wrapped so that the message names the option; the outer catch then prints it with
            // the usage text.
            throw new FormatException("--game-options: " + e.Message, e);
        }
    }
}
catch (FormatException e)
{
    Console.Error.WriteLine($"quizgame-cluster: {e.Message} (--help lists the options)");
    return 2;
}

PostgresPlayerStore store;
QuizGame.Server.Questions.QuestionBank bank;
try
{
    // Both schemas are in place before the silo joins: the player tables and the membership table.
    store = new PostgresPlayerStore(settings.Postgres);
    MembershipSchema.Apply(settings.Postgres);
    bank = values.TryGetValue("questions", out var questionFile)
        ? QuizGame.Server.Questions.QuestionBank.Load(questionFile)
        : QuizGame.Server.Questions.QuestionBank.LoadShipped();
    // Questions stored in the database join those from the file or the shipped set, which is why
    // the store is created first.
    bank.Add(store.LoadQuestions());
}
catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or ArgumentException or TimeoutException
    or IOException or InvalidDataException)
{
    Console.Error.WriteLine($"quizgame-cluster: the silo could not start: {e.Message}");
    return 1;
}

if (values.TryGetValue("parent-pid", out var parentText) && int.TryParse(parentText, NumberStyles.None, CultureInfo.InvariantCulture, out int parentPid))
{
    // A silo started by a test or a supervisor goes when its starter goes, so no silo is left behind.
    _ = Task.Run(async () =>
    {
        while (IsRunning(parentPid))
        {
            await Task.Delay(TimeSpan.FromSeconds(1));
        }

        // The check runs once a second, so the process ends about a second after its parent at the
        // latest, without passing through the return at the end.
        Environment.Exit(3);
    });
}

// The dashboard is a web application of its own kind; a silo without it needs no web server.
IHostApplicationBuilder builder = settings.DashboardPort is not null
    ? WebApplication.CreateBuilder(new WebApplicationOptions { Args = [] })
    : Host.CreateApplicationBuilder();
if (builder is WebApplicationBuilder web)
{
    web.WebHost.UseUrls($"http://{HttpHost(options.BindAddress)}:{settings.DashboardPort}");
    builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
}

builder.Logging.ClearProviders();
builder.Logging.AddSimpleConsole(o =>
{
    o.SingleLine = true;
    o.TimestampFormat = "yyyy-MM-dd HH:mm:ss ";
});
builder.Logging.AddFilter("Orleans", LogLevel.Warning);
builder.Logging.AddFilter("Orleans.Runtime.MembershipService", LogLevel.Information);
builder.UseOrleans(silo =>
{
    silo.Configure<ClusterOptions>(o =>
    {
        o.ClusterId = settings.ClusterId;
        o.ServiceId = "quizgame";
    });
    silo.UseAdoNetClustering(o =>
    {
        o.Invariant = "Npgsql";
        o.ConnectionString = settings.Postgres;
    });
    // The strongly consistent directory: a silo's death never leaves a player with two activations, each
    // holding its own copy of the record.
    // Orleans still marks it as an evaluation feature; the default directory allows duplicates after a failure.
#pragma warning disable ORLEANSEXP003
    silo.AddDistributedGrainDirectory();
#pragma warning restore ORLEANSEXP003
    silo.ConfigureEndpoints(settings.Advertised, settings.SiloPort, settings.GatewayPort, listenOnAnyHostAddress: !options.BindAddress.Equals(IPAddress.Loopback));
    // A silo that stops answering is declared dead within seconds, and its grains live again elsewhere soon after.
    FailureDetection.Configure(silo);
    if (InjectedFaults.Wanted)
    {
        silo.AddIncomingGrainCallFilter<InjectedFaults>();
    }

    if (settings.DashboardPort is not null)
    {
        silo.AddDashboard();
    }
});
builder.Services.AddSingleton<IPlayerStore>(store);
builder.Services.AddSingleton<QuizGame.Server.Game.IQuestionSource>(new QuizGame.Server.Game.BankQuestionSource(bank));
builder.Services.AddSingleton(options);
builder.Services.AddSingleton(settings);
builder.Services.AddHostedService<FrontEnd>();
builder.Services.AddSingleton<SiloLossWatch>();
builder.Services.AddHostedService(services => services.GetRequiredService<SiloLossWatch>());
builder.Services.AddHostedService<SiloMetrics>();
try
{
    IHost host;
    if (builder is WebApplicationBuilder webBuilder)
    {
        var app = webBuilder.Build();
        app.MapOrleansDashboard();
        host = app;
    }
    else
    {
        host = ((HostApplicationBuilder)builder).Build();
    }

    await host.RunAsync();
}
catch (Exception e) when (e is System.Net.Sockets.SocketException or System.Net.HttpListenerException or System.Data.Common.DbException or Orleans.Runtime.OrleansException or IOException)
{
    Console.Error.WriteLine($"quizgame-cluster: the silo could not start: {e.Message} (port {options.Port}, silo port {settings.SiloPort}, gateway port {settings.GatewayPort})");
    return 1;
}

return 0;

// The game's own settings by name, as GameServerOptions spells them: "BotPace=0.5,MatchCoinsPerHour=200".
static bool IsRunning(int pid)
{
    try
    {
        // Throws ArgumentException when no process has this id, which the catch below turns into
        // "not running".
        using var process = System.Diagnostics.Process.GetProcessById(pid);
        return !process.HasExited;
    }
    catch (Exception e) when (e is ArgumentException or InvalidOperationException)
    {
        return false;
    }
}

// NumberStyles.None admits digits only, so "-5", "1,000" and " 5" are refused, and the second test
// refuses "0". Too large a number for int fails as well instead of wrapping.
static int Count(Dictionary<string, string> values, string name, int fallback) =>
    !values.TryGetValue(name, out var text) ? fallback
    : int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int count) && count > 0 ? count
    : throw new FormatException($"--{name} '{text}' is not a positive whole number");

// Accepts 0 to 65535; no lower bound is tested because a minus sign already fails to parse.
static int PortNumber(string text, string option) =>
    int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port <= 65535
        ? port
        : throw new FormatException($"{option} '{text}' is not a port number");

// An address as a URL's host, an IPv6 one in brackets.
static string HttpHost(IPAddress address) =>
    address.Equals(IPAddress.Any) ? "0.0.0.0"
    : address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{address}]"
    : address.ToString();

// Takes literal addresses only: a host name such as "localhost" is refused, not looked up.
static IPAddress Address(string text, string option) =>
    IPAddress.TryParse(text, out var address) ? address : throw new FormatException($"{option} '{text}' is not an IP address");
