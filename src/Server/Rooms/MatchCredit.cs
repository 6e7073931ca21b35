using QuizGame.Server.Storage;
using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>
/// The server's rules for crediting play: which moves of a match count, when a reported result is backed by what
/// the server saw, how early a room may be started, and how much a player can win in an hour. Every mode's
/// crediting goes through here.
/// </summary>
internal static class MatchCredit
{
    /// <summary>
    /// Shortest time between two counted answers: no child reads and answers a question faster. It is the duel's,
    /// whose boards the child paces; the cooperative quiz's boards follow each other two seconds apart.
    /// </summary>
    public static TimeSpan ReadingTime => DuelRules.CountedAnswerGap;

    /// <summary>Counted presses that pass the cooperative quiz.</summary>
    public const int CooperativeGoal = 6;

    private static readonly HashSet<string> RaceDefeats = new(StringComparer.Ordinal) { "水果", "炸弹", "错误" };

    private static readonly HashSet<string> BoardOptions = new(StringComparer.Ordinal) { "选项A", "选项B", "选项C", "选项D" };

    /// <summary>True when a client may ask the room to start: its waiting limit has run on the server's clock.</summary>
    public static bool MayStartEarly(Room room, DateTimeOffset now) =>
        room.Mode.WaitingLimit is { } limit && now - room.Created >= limit;

    /// <summary>
    /// A racer or duelist who leaves a match before it is decided has lost it: the players left may win it, and a
    /// child left alone wins instead of playing on against nobody.
    /// </summary>
    public static void Departed(Match? match, string player)
    {
        if (match is { Decided: false } && (match.Mode == RoomMode.Race || match.Mode == RoomMode.FivePlayerRace || match.Mode == RoomMode.Duel)
            && match.Seated.Contains(player))
        {
            match.Defeated.Add(player);
        }
    }

    /// <summary>Records a move the server relays, for the results it may later back.</summary>
    public static void Saw(Match? match, IRoomMember sender, TCP_opration code, string? name, DateTimeOffset now)
    {
        if (match is null || !match.Seated.Contains(sender.Id))
        {
            return;
        }

        if (code == TCP_opration.同步一个答题操作)
        {
            CountPress(match, sender, name, now);
        }
        else if (code == TCP_opration.技能 && name == "答对")
        {
            // A correct answer counts only at reading pace.
            if (match.LastCorrect.TryGetValue(sender.Id, out var last) && now - last < ReadingTime)
            {
                return;
            }

            match.LastCorrect[sender.Id] = now;
            match.CorrectAnswers[sender.Id] = match.CorrectAnswers.GetValueOrDefault(sender.Id) + 1;
        }
        else if (code == TCP_opration.技能 && (match.Mode == RoomMode.Race || match.Mode == RoomMode.FivePlayerRace) && name is not null
                 && RaceDefeats.Contains(name))
        {
            match.Defeated.Add(sender.Id);
        }
    }

    // A cooperative press counts when it names a board option for a question of the list sent, past the last counted
    // one, and comes at reading pace.
    // A player's well-formed press for a question of the list makes it one who answered, counted or not.
    private static void CountPress(Match match, IRoomMember sender, string? name, DateTimeOffset now)
    {
        if (!JsonRecords.TryFromJson<序数和选项>(name, out var press, out _) || press is null
            || press.当前题目序数 < 0 || press.当前题目序数 >= match.CooperativeQuestionCount
            || press.选项名 is null || !BoardOptions.Contains(press.选项名))
        {
            return;
        }

        if (!sender.IsBot && match.Humans.Contains(sender.Id))
        {
            match.Answered.Add(sender.Id);
        }

        if (press.当前题目序数 < match.NextOrdinal || (match.LastCountedPress is { } last && now - last < ReadingTime))
        {
            return;
        }

        match.NextOrdinal = press.当前题目序数 + 1;
        match.LastCountedPress = now;
        match.Answers++;
    }

    /// <summary>The players a result report of <paramref name="claimant"/> may credit: empty unless the match as seen backs it.</summary>
    public static IReadOnlyList<string> Winners(Match match, string claimant, string?[]? listed)
    {
        var winners = (listed ?? []).Where(id => id is not null && match.Humans.Contains(id)).Select(id => id!).Distinct(StringComparer.Ordinal).ToList();
        if (match.Mode != RoomMode.Cooperative)
        {
            // In a duel or a race only the winner reports, and only for itself.
            winners = winners.Contains(claimant) ? [claimant] : [];
        }
        else
        {
            // A player who pressed nothing while others (or bots) passed the quiz earns nothing for it.
            winners = [.. winners.Where(match.Answered.Contains)];
        }

        return winners.Count > 0 && WinIsPlausible(match, claimant) ? winners : [];
    }

    private static bool WinIsPlausible(Match match, string claimant)
    {
        if (match.Mode == RoomMode.Cooperative)
        {
            return match.Answers >= CooperativeGoal;
        }

        if (match.Rewarded.Count > 0)
        {
            return false;
        }

        if (match.Mode == RoomMode.Duel)
        {
            // Won by the winning lead, or by staying when the opponent left the undecided duel.
            int own = match.CorrectAnswers.GetValueOrDefault(claimant);
            int best = match.CorrectAnswers.Where(kv => kv.Key != claimant).Select(kv => kv.Value).DefaultIfEmpty(0).Max();
            bool opponentLeft = match.PlayerCount >= 2 && !match.Defeated.Contains(claimant)
                && match.Seated.Any(seat => seat != claimant && match.Defeated.Contains(seat));
            return own - best >= DuelRules.WinningLead || opponentLeft;
        }

        if (match.Mode == RoomMode.Race)
        {
            // A race started with one player is played against the device and pays nothing.
            return match.PlayerCount >= 2 && match.Defeated.Count > 0 && !match.Defeated.Contains(claimant);
        }

        if (match.Mode == RoomMode.FivePlayerRace)
        {
            // The last one standing: every other racer the match started with was seen losing.
            return match.PlayerCount >= 2 && !match.Defeated.Contains(claimant)
                && match.Humans.All(h => h == claimant || match.Defeated.Contains(h));
        }

        return false;
    }

    /// <summary>The part of <paramref name="prize"/> the player's hourly allowance still takes; counts it on the stored player.</summary>
    public static int Grant(PlayerData player, int prize, DateTimeOffset now, int perHour)
    {
        long hour = now.UtcTicks / TimeSpan.TicksPerHour;
        int earned = player.MatchHour == hour ? player.MatchCoinsThisHour : 0;
        int granted = Math.Clamp(perHour - earned, 0, prize);
        player.MatchHour = hour;
        player.MatchCoinsThisHour = earned + granted;
        return granted;
    }
}
