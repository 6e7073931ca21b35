using QuizGame.Cluster.Grains;
using QuizGame.Server.Game;
using QuizGame.Server.Net;
using 序列化统一;

namespace QuizGame.Cluster;

internal sealed partial class FrontEnd
{
    private readonly FailureLog failures = new(options.TimeProvider, logger);

    // A request that failed inside the cluster is answered with its operation's refusal; a login is first tried a
    // few times more, since the cluster usually serves it again within seconds.
    private async Task FailedAsync(Connection connection, TCP消息 m, IPlayerLink link, Exception failure)
    {
        if (m.操作类型 == TCP_opration.登录)
        {
            foreach (var pause in FailedRequests.LoginRetries)
            {
                await Task.Delay(pause, options.TimeProvider);
                if (connection.IsClosed)
                {
                    return;
                }

                try
                {
                    await LoginAsync(connection, m, link);
                    return;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    failure = e;
                }
            }
        }

        // Before its login a connection is nobody: only the login itself is answered then.
        string? player = connection.PlayerId
            ?? (m.操作类型 == TCP_opration.登录 && LoginRules.IsAcceptable(m.发出消息的ID) ? m.发出消息的ID : null);
        var answer = player is not null ? FailedRequests.Answer(m.操作类型, player) : null;
        if (answer is not null)
        {
            connection.Send(Wire.Frame(answer));
        }

        failures.Failed(connection.Id, player ?? m.发出消息的ID, (int)m.操作类型, failure, answer is not null);
    }
}
