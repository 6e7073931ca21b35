using System.Globalization;
using System.Net;

namespace QuizGame.Server.Tests.Support;

/// <summary>Reads a server's or silo's figures and health over HTTP, as an operator's scraper does.</summary>
internal static class Scrape
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>How long figures may take to show what happened, on a machine shared with other work.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>Sums the samples of one metric whose labels include every one given (by the label name's last word, as <c>mode="h"</c>).</summary>
    public static double Figure(string text, string metric, params string[] labels)
    {
        double sum = 0;
        foreach (string line in text.Split('\n'))
        {
            if (line.StartsWith('#') || !line.StartsWith(metric, StringComparison.Ordinal) || line.Length == metric.Length
                || line[metric.Length] is not ('{' or ' '))
            {
                continue;
            }

            string[] pairs = line[metric.Length] == '{' ? line[(metric.Length + 1)..line.IndexOf('}', StringComparison.Ordinal)].Split(',') : [];
            if (labels.All(l => pairs.Any(p => p == l || p.EndsWith("_" + l, StringComparison.Ordinal))))
            {
                string value = line[(line.LastIndexOf('}') + 1)..].Trim().Split(' ')[0];
                sum += double.Parse(value, CultureInfo.InvariantCulture);
            }
        }

        return sum;
    }

    /// <summary>Scrapes /metrics until the figures say so, and returns that scrape.</summary>
    public static async Task<string> UntilAsync(int port, Func<string, bool> holds)
    {
        var deadline = DateTime.UtcNow + Patience;
        string text = "";
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                text = await Http.GetStringAsync($"http://127.0.0.1:{port}/metrics");
                if (holds(text))
                {
                    return text;
                }
            }
            catch (HttpRequestException)
            {
            }

            await Task.Delay(100);
        }

        Assert.Fail("The figures never came to hold; the last scrape:\n" + text);
        return text;
    }

    /// <summary>Asks /healthz until it answers <paramref name="wanted"/>.</summary>
    public static async Task HealthUntilAsync(int port, HttpStatusCode wanted)
    {
        var deadline = DateTime.UtcNow + Patience;
        string last = "no answer";
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                using var response = await Http.GetAsync($"http://127.0.0.1:{port}/healthz");
                if (response.StatusCode == wanted)
                {
                    return;
                }

                last = response.StatusCode.ToString();
            }
            catch (HttpRequestException e)
            {
                last = e.Message;
            }

            await Task.Delay(100);
        }

        Assert.Fail($"/healthz answered {last}, never {wanted}");
    }

    /// <summary>The status of a plain GET, for other pages of the same programs.</summary>
    public static async Task<HttpStatusCode> StatusAsync(string url)
    {
        using var response = await Http.GetAsync(url);
        return response.StatusCode;
    }
}
