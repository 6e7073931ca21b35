using System.Net;
using Microsoft.Extensions.Logging;
using OpenTelemetry;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace QuizGame.Server.Game;

/// <summary>
/// One HTTP port of a server or silo: the figures in Prometheus text at /metrics (the OpenTelemetry exporter's own
/// listener) and the health at /healthz (a listener of ours on the same port), 200 while the store answers and 503
/// when it does not.
/// </summary>
internal sealed partial class MetricsEndpoint : IAsyncDisposable
{
    private static readonly TimeSpan HealthDeadline = TimeSpan.FromSeconds(3);
    private readonly MeterProvider provider;
    private readonly HttpListener health;
    private readonly Func<CancellationToken, Task<bool>> storeAnswers;
    private readonly ILogger logger;
    private readonly CancellationTokenSource stopping = new();
    private readonly Task serving;

    private MetricsEndpoint(MeterProvider provider, HttpListener health, Func<CancellationToken, Task<bool>> storeAnswers, ILogger logger)
    {
        this.provider = provider;
        this.health = health;
        this.storeAnswers = storeAnswers;
        this.logger = logger;
        serving = ServeHealthAsync();
    }

    /// <summary>Serves <paramref name="metrics"/> and the health <paramref name="storeAnswers"/> gives on <paramref name="address"/>:<paramref name="port"/>.</summary>
    /// <exception cref="HttpListenerException">The port is taken or may not be listened on.</exception>
    /// <remarks><paramref name="service"/> names the program in every scrape (quizgame-server, quizgame-silo).</remarks>
    public static MetricsEndpoint Start(GameMetrics metrics, string service, IPAddress address, int port, Func<CancellationToken, Task<bool>> storeAnswers, ILogger logger)
    {
        string host = HostOf(address);
        var provider = Sdk.CreateMeterProviderBuilder()
            .ConfigureResource(r => r.AddService(service))
            .AddMeter(metrics.MeterName)
            .AddPrometheusHttpListener(o =>
            {
                o.Host = host;
                o.Port = port;
                o.ScrapeEndpointPath = "/metrics";
            })
            .Build();
        var health = new HttpListener();
        try
        {
            // The longer prefix wins on a shared port, so /healthz is ours and everything else the exporter's.
            health.Prefixes.Add($"http://{host}:{port}/healthz/");
            health.Start();
        }
        catch
        {
            provider.Dispose();
            health.Close();
            throw;
        }

        metrics.ShowZeros();
        LogServing(logger, host, port);
        return new MetricsEndpoint(provider, health, storeAnswers, logger);
    }

    /// <inheritdoc/>
    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        health.Stop();
        health.Close();
        await serving.ConfigureAwait(false);
        provider.Dispose();
        stopping.Dispose();
    }

    // HttpListener's prefixes take a host name: any address is "+", an IPv6 one goes in brackets.
    private static string HostOf(IPAddress address) =>
        address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any) ? "+"
        : address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{address}]"
        : address.ToString();

    private async Task ServeHealthAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await health.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = AnswerAsync(context);
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        bool healthy;
        using (var deadline = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token))
        {
            deadline.CancelAfter(HealthDeadline);
            try
            {
                healthy = await storeAnswers(deadline.Token).WaitAsync(deadline.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A store that throws or takes too long does not answer.
                healthy = false;
            }
        }

        try
        {
            var response = context.Response;
            response.StatusCode = healthy ? 200 : 503;
            response.ContentType = "text/plain; charset=utf-8";
            byte[] body = healthy ? "ok\n"u8.ToArray() : "the store does not answer\n"u8.ToArray();
            response.ContentLength64 = body.Length;
            await response.OutputStream.WriteAsync(body).ConfigureAwait(false);
            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
        {
            // The asker went away; nothing of the server's depends on the answer.
            LogAnswerLost(logger, e.Message);
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Figures at http://{Host}:{Port}/metrics, health at /healthz")]
    private static partial void LogServing(ILogger logger, string host, int port);

    [LoggerMessage(Level = LogLevel.Debug, Message = "A health answer could not be sent: {Reason}")]
    private static partial void LogAnswerLost(ILogger logger, string reason);
}
