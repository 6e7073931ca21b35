using System.Globalization;
using System.Net;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using QuizGame.Server;
using QuizGame.ServerHost;

if (args.Length > 0 && args[0] == "import-questions")
{
    return QuestionImportCommand.Run(args[1..]);
}

var builder = Host.CreateApplicationBuilder(args);
builder.Logging.ClearProviders();
builder.Logging.AddSimpleConsole(o =>
{
    o.SingleLine = true;
    o.TimestampFormat = "yyyy-MM-dd HH:mm:ss ";
});
var config = builder.Configuration;
var options = new GameServerOptions
{
    Port = int.Parse(config["port"] ?? "40000", CultureInfo.InvariantCulture),
    BindAddress = IPAddress.Parse(config["bind"] ?? "0.0.0.0"),
    DatabasePath = config["db"] ?? "quizgame.db",
    QuestionsPath = config["questions"],
    RealtimeOverUdp = string.Equals(config["realtime"], "udp", StringComparison.OrdinalIgnoreCase),
};
builder.Services.AddSingleton(options);
builder.Services.AddHostedService<GameServerService>();
await builder.Build().RunAsync();
return 0;
