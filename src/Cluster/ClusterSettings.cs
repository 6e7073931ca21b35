namespace QuizGame.Cluster;

/// <summary>What one silo is told on its command line beyond the game server's own settings.</summary>
internal sealed class ClusterSettings
{
    /// <summary>The silo's name in the log: its address and silo port.</summary>
    public string Name { get; init; } = "";

    /// <summary>PostgreSQL connection string of the store and the membership table.</summary>
    public string Postgres { get; init; } = "";

    /// <summary>Port of silo-to-silo traffic.</summary>
    public int SiloPort { get; init; } = 11111;

    /// <summary>Port of Orleans clients (tools, dashboards).</summary>
    public int GatewayPort { get; init; } = 30000;

    /// <summary>The address other silos reach this one at.</summary>
    public System.Net.IPAddress Advertised { get; init; } = System.Net.IPAddress.Loopback;

    /// <summary>The cluster's name; silos of one name on one database form one cluster.</summary>
    public string ClusterId { get; init; } = "quizgame";

    /// <summary>The HTTP port of this silo's figures (/metrics) and health (/healthz), on the game's bind address; null serves none.</summary>
    public int? MetricsPort { get; init; }

    /// <summary>The HTTP port of the Orleans dashboard on this silo, on the game's bind address; null serves none.</summary>
    public int? DashboardPort { get; init; }

    /// <summary>How often the status line is logged.</summary>
    public TimeSpan StatusInterval { get; init; } = TimeSpan.FromMinutes(1);
}
