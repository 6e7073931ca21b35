using 序列化统一;

namespace QuizGame.Client.net;

/// <summary>
/// The members of one received message, as the dispatcher's rows read them. A voice message read by the socket link
/// carries its samples already parsed, and the count of texts that were not numbers, instead of 参数2.
/// </summary>
public readonly record struct Incoming(
    string? 接收消息的ID, string? 发出消息的ID, TCP_opration 操作类型, string? 操作名称, string? 参数1, string?[]? 参数2, byte[]? net_info,
    float[]? Samples = null, int UnparsedSamples = 0);

/// <summary>
/// One row of the dispatcher. It runs on the TCP receiver thread: it decodes what it needs, and queues its work on
/// registries and scene components for the main thread (<see cref="NetClient.OnMain"/>). What a row may write on the
/// receiver thread itself is listed in <see cref="NetClient"/>'s receiver-thread file.
/// </summary>
public delegate void DispatchRow(NetClient net, Incoming message);

/// <summary>
/// The handlers of incoming operations, one row per operation code. Only the owner <see cref="Dispatch.Order"/> names
/// may register an operation's row, once; the table is complete when every operation listed has its row.
/// </summary>
public sealed class DispatchTable
{
    private readonly Dictionary<TCP_opration, Type> _owners = [];
    private readonly Dictionary<TCP_opration, DispatchRow> _rows = [];

    /// <summary>A table that accepts the rows of <paramref name="order"/>, each from its owner.</summary>
    public DispatchTable(IEnumerable<(TCP_opration Operation, Type Owner)> order)
    {
        ArgumentNullException.ThrowIfNull(order);
        foreach (var (operation, owner) in order)
        {
            if (!_owners.TryAdd(operation, owner))
                throw new ArgumentException($"operation {(int)operation} {operation} is listed twice", nameof(order));
        }
    }

    /// <summary>Registers the row of <paramref name="operation"/> for <paramref name="owner"/>.</summary>
    /// <exception cref="InvalidOperationException">The operation is not listed, belongs to another owner, or has its row.</exception>
    public void Add(TCP_opration operation, Type owner, DispatchRow row)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(row);
        if (!_owners.TryGetValue(operation, out var listed))
            throw new InvalidOperationException($"operation {(int)operation} {operation} is not in the dispatch order");
        if (listed != owner)
            throw new InvalidOperationException($"operation {(int)operation} {operation} belongs to {listed.Name}, not {owner.Name}");
        if (!_rows.TryAdd(operation, row))
            throw new InvalidOperationException($"operation {(int)operation} {operation} has its row already");
    }

    /// <summary>Registers the same row for several operations of one owner.</summary>
    public void Add(Type owner, DispatchRow row, params TCP_opration[] operations)
    {
        ArgumentNullException.ThrowIfNull(operations);
        foreach (var operation in operations) Add(operation, owner, row);
    }

    /// <summary>Throws unless every listed operation has its row.</summary>
    public void CheckComplete()
    {
        var missing = _owners.Keys.Where(op => !_rows.ContainsKey(op)).ToList();
        if (missing.Count > 0)
            throw new InvalidOperationException("no row for " + string.Join(", ", missing.Select(op => $"{(int)op} {op} ({_owners[op].Name})")));
    }

    /// <summary>The row of <paramref name="operation"/>; null for an operation without one, which is ignored.</summary>
    public DispatchRow? RowOf(TCP_opration operation) => _rows.GetValueOrDefault(operation);

    /// <summary>The owner named for <paramref name="operation"/>; null for an operation not listed.</summary>
    public Type? OwnerOf(TCP_opration operation) => _owners.GetValueOrDefault(operation);
}
