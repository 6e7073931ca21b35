using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>A handler of one operation a player sends, run in the player's own part.</summary>
internal delegate Task OperationRow(PlayerPart player, Operation operation);

/// <summary>
/// The operations a client sends, one row per code naming its handler; built once, it refuses a code listed twice.
/// Both hosts hand every operation to the sender's <see cref="PlayerPart"/>, which looks its row up here.
/// </summary>
internal sealed class OperationTable
{
    private readonly Dictionary<TCP_opration, OperationRow> rows = [];

    /// <summary>A table of the given rows.</summary>
    /// <exception cref="ArgumentException">A code is listed twice.</exception>
    public OperationTable(IEnumerable<(TCP_opration Code, OperationRow Handler)> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        foreach (var (code, handler) in rows)
        {
            if (!this.rows.TryAdd(code, handler))
            {
                throw new ArgumentException($"operation {(int)code} {code} is listed twice", nameof(rows));
            }
        }
    }

    /// <summary>The handler of <paramref name="code"/>, or false for a code the game does not serve.</summary>
    public bool TryGet(TCP_opration code, out OperationRow handler) => rows.TryGetValue(code, out handler!);
}
