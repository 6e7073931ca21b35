using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using QuizGame.Client.net;
using QuizGame.Engine;

namespace QuizGame.Client.classroom;

/// <summary>
/// Points a game at the server the child chose and remembers it in the data folder's settings.json, so the next start
/// goes straight to the same class; what else the file holds stays as it was.
/// </summary>
public static class ClassroomJoin
{
    /// <summary>The settings file's name in the data folder.</summary>
    public const string SettingsFile = "settings.json";

    /// <summary>Makes <paramref name="server"/> the game's server, remembered with the class's <paramref name="name"/> (null for a typed address).</summary>
    public static void Apply(GameRuntime runtime, IPEndPoint server, string? name)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(server);
        var net = NetClient.Of(runtime);
        net.Settings = net.Settings with
        {
            Server = server.Address,
            Servers = [server],
            Classroom = name,
            FindClassroom = false,
            JoinCode = null,
        };
        ClassroomFinding.Of(runtime).Joined = true;
        try
        {
            Remember(net.Settings.DataFolder, server, name);
            runtime.Log.Message($"classroom: joining {(name is null ? "the server" : "class " + AnnouncementReader.Shown(name))} at {server}; remembered in {SettingsFile}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The child still joins; only the next start will ask again.
            runtime.Log.Warning($"classroom: the chosen server could not be remembered: {e.Message}");
        }
    }

    /// <summary>Writes the server (and the class's name, or none) into <paramref name="dataFolder"/>'s settings.json.</summary>
    public static void Remember(string dataFolder, IPEndPoint server, string? name)
    {
        ArgumentNullException.ThrowIfNull(server);
        Directory.CreateDirectory(dataFolder);
        string file = Path.Combine(dataFolder, SettingsFile);
        JsonObject root = Read(file);
        // Keys are read without regard to case: an old "server" beside the new "Server" would be a duplicate.
        foreach (string key in root.Select(p => p.Key).Where(k => k.Equals("Server", StringComparison.OrdinalIgnoreCase)
            || k.Equals("Classroom", StringComparison.OrdinalIgnoreCase)).ToList())
            root.Remove(key);
        root["Server"] = server.ToString();
        if (name is not null) root["Classroom"] = name;
        string temporary = file + ".new";
        File.WriteAllText(temporary, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        File.Move(temporary, file, overwrite: true);
    }

    // A file that does not read is replaced: the settings loader ignored it already, with its own warning.
    private static JsonObject Read(string file)
    {
        if (!File.Exists(file)) return [];
        try
        {
            return JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? [];
        }
        catch (JsonException)
        {
            return [];
        }
    }
}
