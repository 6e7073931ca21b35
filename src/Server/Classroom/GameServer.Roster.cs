using 序列化统一;

namespace QuizGame.Server;

public sealed partial class GameServer
{
    /// <summary>
    /// The players logged in now, in the order they connected, with the nickname and avatar their stored records
    /// hold: what the teacher's panel shows of the class. Read on the game loop, as every look at the players is.
    /// </summary>
    public Task<IReadOnlyList<ClassMember>> OnlinePlayersAsync()
    {
        if (loop is null || world is null || store is null) return Task.FromResult<IReadOnlyList<ClassMember>>([]);
        List<string> ids;
        lock (tasksGate)
        {
            ids = [.. open.Values.OrderBy(c => c.Id).Select(c => c.PlayerId).OfType<string>().Distinct(StringComparer.Ordinal)];
        }
        var (world0, store0) = (world, store);
        return loop.InvokeAsync<IReadOnlyList<ClassMember>>(() =>
        [
            .. ids.Where(world0.IsOnline)
                .Select(id => store0.Load(id))
                .OfType<Storage.PlayerData>()
                .Select(p => new ClassMember(p.Id, p.Record.昵称 ?? "", p.Record.头像链接 ?? "")),
        ]);
    }
}
