using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>A waiting place for one match and, once it starts, the match's seats and observers.</summary>
internal sealed class Room(string name, RoomMode mode, DateTimeOffset created)
{
    private readonly List<Place> seats = [];

    /// <summary>Room name; holds its own mode letter and no other.</summary>
    public string Name { get; } = name;

    /// <summary>Mode of the room.</summary>
    public RoomMode Mode { get; } = mode;

    /// <summary>When the room was created.</summary>
    public DateTimeOffset Created { get; } = created;

    /// <summary>True once the match has started.</summary>
    public bool IsPlaying => Match is not null;

    /// <summary>The running match, once started.</summary>
    public Match? Match { get; set; }

    /// <summary>Members in arrival order.</summary>
    public IEnumerable<IRoomMember> Members => seats.Select(s => s.Member);

    /// <summary>Seats taken, bots and players whose camp is still being decided included.</summary>
    public int Count => seats.Count;

    /// <summary>True when no seat is left.</summary>
    public bool IsFull => seats.Count >= Mode.Capacity;

    /// <summary>Pending step: a bot joins a lone player.</summary>
    public Scheduled? BotFill { get; set; }

    /// <summary>Pending step: the server starts the room when no client asked in time.</summary>
    public Scheduled? WaitingLimit { get; set; }

    /// <summary>Pending step: the match is closed after running too long.</summary>
    public Scheduled? MatchTimeout { get; set; }

    /// <summary>Camp questions waiting for an answer: newcomer ID to the member asked and the timeout.</summary>
    public Dictionary<string, (string Asked, Scheduled Timeout)> CampQuestions { get; } = new(StringComparer.Ordinal);

    /// <summary>Takes a seat; the camp may be decided later.</summary>
    public void Seat(IRoomMember member, string? camp)
    {
        seats.Add(new Place(member, camp));
        member.Room = this;
    }

    /// <summary>Frees the member's seat; a racer leaving an undecided race has lost it.</summary>
    public void Unseat(IRoomMember member)
    {
        MatchCredit.Departed(Match, member.Id);
        seats.RemoveAll(s => s.Member == member);
        if (member.Room == this)
        {
            member.Room = null;
        }
    }

    /// <summary>The member's camp, "-1" while undecided, null for a non-member.</summary>
    public string? CampOf(IRoomMember member)
    {
        var seat = seats.Find(s => s.Member == member);
        return seat is null ? null : seat.Camp ?? "-1";
    }

    /// <summary>Sets the member's camp.</summary>
    public void SetCamp(IRoomMember member, string camp)
    {
        var seat = seats.Find(s => s.Member == member);
        if (seat is not null)
        {
            seat.Camp = camp;
        }
    }

    /// <summary>Seats of one camp taken.</summary>
    public int CampCount(string camp) => seats.Count(s => s.Camp == camp);

    /// <summary>The camp with room for another player, preferring <paramref name="wanted"/>; null when both are full.</summary>
    public string? CampWithRoom(string? wanted)
    {
        if (Mode.SingleCamp)
        {
            return "1";
        }

        string first = wanted == "2" ? "2" : "1";
        string second = first == "1" ? "2" : "1";
        return CampCount(first) < Mode.CampCapacity ? first : CampCount(second) < Mode.CampCapacity ? second : null;
    }

    /// <summary>True when some member's camp is still being decided.</summary>
    public bool HasUndecidedCamps => seats.Exists(s => s.Camp is null);

    /// <summary>The room record clients see.</summary>
    public 房间信息 Info() => new(Mode.Letter)
    {
        房间名 = Name,
        满 = IsFull,
        可观察 = Mode.Observable,
    };

    /// <summary>Stops every pending step of the room.</summary>
    public void CancelTimers()
    {
        BotFill?.Cancel();
        WaitingLimit?.Cancel();
        MatchTimeout?.Cancel();
        foreach (var (_, timeout) in CampQuestions.Values)
        {
            timeout.Cancel();
        }

        CampQuestions.Clear();
    }

    private sealed class Place(IRoomMember member, string? camp)
    {
        public IRoomMember Member { get; } = member;

        public string? Camp { get; set; } = camp;
    }
}
