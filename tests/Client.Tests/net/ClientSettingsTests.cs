using System.Net;
using QuizGame.Client.net;

namespace QuizGame.Client.Tests.net;

public sealed class ClientSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-settings-").FullName;

    [Fact]
    public void The_command_line_wins_over_the_settings_file_and_missing_keys_keep_their_defaults()
    {
        File.WriteAllText(Path.Combine(_folder, "settings.json"), """{"Server":"10.1.2.3","UdpPort":"7100"}""");
        var settings = ClientSettings.Load(["--data-folder", _folder, "--udp-port", "0"]);

        Assert.Equal(IPAddress.Parse("10.1.2.3"), settings.Server);
        // The file says 7100, so 0 can only come from the command line.
        Assert.Equal(0, settings.UdpPort);
        Assert.Equal(40000, settings.ServerPort);
        // Real-time data is accepted from the configured server's address, or from loopback when
        // none is set.
        Assert.Equal(settings.Server, settings.AcceptedRealtimeSource);
        Assert.Equal(Path.GetFullPath(_folder), settings.DataFolder);
    }

    [Fact]
    public void No_server_address_means_the_embedded_server_on_loopback()
    {
        var settings = ClientSettings.Load(["--data-folder", _folder]);
        Assert.Null(settings.Server);
        Assert.Equal(IPAddress.Loopback, settings.AcceptedRealtimeSource);
        Assert.Equal([new IPEndPoint(IPAddress.Loopback, 40000)], settings.ServerEndPoints);
    }

    [Theory]
    [InlineData("""{"Server":"10.1.2.3, 10.1.2.4:40005"}""", new string[0])]
    [InlineData("""{"Server":["10.1.2.3","10.1.2.4:40005"]}""", new string[0])]
    [InlineData("{}", new[] { "--server", "10.1.2.3,10.1.2.4:40005" })]
    [InlineData("""{"Server":["10.9.9.9"]}""", new[] { "--server", "10.1.2.3,10.1.2.4:40005" })]
    public void Several_servers_are_one_list_in_order_each_on_its_own_port_or_the_common_one(string file, string[] args)
    {
        File.WriteAllText(Path.Combine(_folder, "settings.json"), file);
        var settings = ClientSettings.Load(["--data-folder", _folder, "--server-port", "40001", .. args]);

        Assert.Null(settings.SettingsFileProblem);
        Assert.Equal([new IPEndPoint(IPAddress.Parse("10.1.2.3"), 40001), new IPEndPoint(IPAddress.Parse("10.1.2.4"), 40005)], settings.ServerEndPoints);
        Assert.Equal(IPAddress.Parse("10.1.2.3"), settings.Server);
    }

    [Theory]
    [InlineData("--server", "example.org", "Server")]
    [InlineData("--server", "10.1.2.3,example.org", "Server")]
    [InlineData("--server", "10.1.2.3,,10.1.2.4", "Server")]
    [InlineData("--server", "10.1.2.3:0", "Server")]
    [InlineData("--server", "10.1.2.3:70000", "Server")]
    [InlineData("--udp-port", "70000", "UdpPort")]
    public void A_bad_value_is_an_error_naming_its_setting(string flag, string value, string key)
    {
        // A host name is not an IP address, and 70000 is above the highest port, 65535.
        var error = Assert.Throws<FormatException>(() => ClientSettings.Load(["--data-folder", _folder, flag, value]));
        Assert.Contains(key, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "Server": """, "LineNumber")]
    [InlineData("""{"ServerPort":"forty"}""", "ServerPort")]
    [InlineData("""{"Server":"999.1.1.1","UdpPort":"7100"}""", "Server")]
    [InlineData("""{"Server":["10.1.2.3","10.1.2.4:x"]}""", "Server")]
    [InlineData("\u0000\u0001 not json at all", "")]
    public void A_damaged_settings_file_is_set_aside_with_its_reason_and_the_rest_still_applies(string content, string reason)
    {
        string file = Path.Combine(_folder, "settings.json");
        File.WriteAllText(file, content);

        var settings = ClientSettings.Load(["--data-folder", _folder, "--udp-port", "0"]);

        Assert.Contains("settings.json is ignored", settings.SettingsFileProblem, StringComparison.Ordinal);
        Assert.Contains(reason, settings.SettingsFileProblem, StringComparison.Ordinal);
        // In the third row the address itself is bad, and no half-read value may remain.
        Assert.Null(settings.Server);
        Assert.Equal((40000, 0), (settings.ServerPort, settings.UdpPort));
        // Setting the file aside leaves its content on disk untouched.
        Assert.Equal(content, File.ReadAllText(file));
    }

    [Fact]
    public void A_bad_value_on_the_command_line_stays_an_error_even_when_the_file_is_damaged_too()
    {
        File.WriteAllText(Path.Combine(_folder, "settings.json"), "{");
        // The damaged file must not turn the command-line error into a mere note.
        Assert.Throws<FormatException>(() => ClientSettings.Load(["--data-folder", _folder, "--udp-port", "70000"]));
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
