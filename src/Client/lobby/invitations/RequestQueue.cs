using 序列化统一;

namespace QuizGame.Client.lobby.invitations;

/// <summary>
/// Requests from other players (friend requests, team and room invitations, challenges), shown one at a time: the
/// rest wait in the order they came and the next shows once the one on screen is answered or dismissed, so a flood
/// of them never stacks frames and every answer goes to the request the child is looking at. A sender's repeat of a
/// request of the same kind takes the waiting one's place instead of queueing again.
/// </summary>
public sealed class RequestQueue
{
    /// <summary>Requests that wait behind the one on screen; any more are dropped (the server limits them too).</summary>
    public const int MaxWaiting = 16;

    private readonly List<Request> waiting = [];
    private Request? showing;

    /// <summary>The frame of the request on screen, or null.</summary>
    public string? ShowingFrame => showing?.Frame;

    /// <summary>The ID of the player whose request is on screen, or null.</summary>
    public string? ShowingSender => showing?.Sender;

    /// <summary>How many requests wait behind the one on screen.</summary>
    public int Waiting => waiting.Count;

    /// <summary>
    /// A request of <paramref name="kind"/> from <paramref name="sender"/> arrived, shown by <paramref name="show"/>
    /// in <paramref name="frame"/>: at once when nothing else is on screen, otherwise after those before it.
    /// </summary>
    public void Offer(TCP_opration kind, string sender, string frame, Action show)
    {
        ArgumentNullException.ThrowIfNull(show);
        if (showing is { } current && current.Kind == kind && current.Sender == sender)
        {
            return;
        }

        var request = new Request(kind, sender, frame, show);
        int known = waiting.FindIndex(w => w.Kind == kind && w.Sender == sender);
        if (known >= 0)
        {
            waiting[known] = request;
        }
        else if (showing is null)
        {
            Show(request);
        }
        else if (waiting.Count < MaxWaiting)
        {
            waiting.Add(request);
        }
    }

    /// <summary>Called every frame: once the request's frame is no longer open (<paramref name="isOpen"/>), the next one shows.</summary>
    public void Tick(Func<string, bool> isOpen)
    {
        ArgumentNullException.ThrowIfNull(isOpen);
        if (showing is null || isOpen(showing.Frame))
        {
            return;
        }

        showing = null;
        if (waiting.Count > 0)
        {
            var next = waiting[0];
            waiting.RemoveAt(0);
            Show(next);
        }
    }

    private void Show(Request request)
    {
        showing = request;
        request.Show();
    }

    private sealed record Request(TCP_opration Kind, string Sender, string Frame, Action Show);
}
