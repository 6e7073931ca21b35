using QuizGame.Client.match.tugofwar;
using QuizGame.Server.Bots;
using QuizGame.Server.Game;
using 序列化统一;

namespace QuizGame.Client.Tests.match.tugofwar;

/// <summary>
/// The child's board, the server's referee and the server's bot on one clock: the referee sees every move the board
/// sent or was sent, and must credit a win exactly when the board shows one; the bot must pause as long as the board
/// and end the duel at the lead the board shows as lost.
/// </summary>
public sealed class DuelRulesAgreementTests
{
    private const string Me = TugOfWarFixture.Me, Opponent = TugOfWarFixture.Opponent;

    // A right and a wrong answer of the child ("A", "a"), each as soon as the board takes it, and of the opponent ("B", "b").
    [Theory]
    [InlineData("AAAAAAAAAAAA")]
    [InlineData("BBBBBBBBBBBB")]
    [InlineData("BBaAbAAAAAAAABAAAAA")]
    [InlineData("AAAbBBBBBBBBBBBBB")]
    public void The_referee_credits_a_win_exactly_when_the_board_shows_the_lead_that_decides_it(string script)
    {
        using var t = new TugOfWarFixture();
        t.PastCountdown();
        var clock = new DuelClock(t);
        var match = new Match(1, RoomMode.Duel, [Me, Opponent], 2, clock.Now);
        var (me, opponent) = (new Player(Me), new Player(Opponent));
        float home = t.PictureX;
        int opponentRight = 0;

        foreach (char move in script)
        {
            if (move is 'A' or 'a')
            {
                AnswerAtOnce(t, right: move == 'A');
                var sent = NextSkill(t);
                Assert.Equal(move == 'A' ? "答对" : "答错", sent);
                MatchCredit.Saw(match, me, TCP_opration.技能, sent, clock.Now);
                if (move == 'a')
                {
                    t.Advance(DuelRules.WrongAnswerPauseSeconds + 0.1);
                    Assert.Equal("恢复", NextSkill(t));
                }
            }
            else
            {
                t.Advance(TugOfWarFixture.NextBoardCounts);
                string name = move == 'B' ? "答对" : "答错";
                opponentRight += move == 'B' ? 1 : 0;
                t.Link.Send(TCP_opration.技能, name, sender: Opponent);
                t.Link.PumpUntil(() => t.Game.对方答对的题数 == opponentRight);
                MatchCredit.Saw(match, opponent, TCP_opration.技能, name, clock.Now);
            }

            int lead = match.CorrectAnswers.GetValueOrDefault(Me) - match.CorrectAnswers.GetValueOrDefault(Opponent);
            Assert.Equal(lead switch { > 0 => $"领先 {lead} 题", < 0 => $"落后 {-lead} 题", _ => "平手" }, t.TextOf(TugOfWarPaths.ScoreText));
            bool iWin = MatchCredit.Winners(match, Me, [Me]).Count == 1, theyWin = MatchCredit.Winners(match, Opponent, [Opponent]).Count == 1;
            Assert.Equal(iWin, t.Game.已结束);
            Assert.Equal(theyWin, lead == -DuelRules.WinningLead);
            if (iWin || theyWin)
            {
                t.Advance(0.4);
                Assert.Equal(home + (iWin ? 1 : -1) * DuelRules.DecidingOffset, t.PictureX, 2);
                return;
            }
        }
        Assert.Fail("the script ended before the duel was decided");
    }

    [Fact]
    public void The_bot_pauses_as_long_as_the_board_and_ends_the_duel_at_the_lead_the_board_shows_as_lost()
    {
        using var t = new TugOfWarFixture();
        t.PastCountdown();
        var clock = new DuelClock(t);

        // The board's own pause, from the wrong press until it takes answers again.
        t.Press(t.WrongOption());
        var pressed = clock.Now;
        for (int frame = 0; t.Game.答错 && frame < 60 * 10; frame++) t.Advance(1.0 / 60);
        var boardPause = clock.Now - pressed;
        Assert.InRange(boardPause, DuelRules.WrongAnswerPause, DuelRules.WrongAnswerPause + TimeSpan.FromSeconds(0.1));

        var host = new BotHost(clock);
        var room = new Room(TugOfWarFixture.Room, RoomMode.Duel, clock.Now);
        var bot = new TugOfWarBot(new BotContext(room, Seed: 3, Pace: 1, host));
        var match = new Match(1, RoomMode.Duel, [Me], 2, clock.Now, [Me, bot.Id]);
        host.Said = (code, name) =>
        {
            MatchCredit.Saw(match, bot, code, name, clock.Now);
            // The board knows its opponent by the seat the fixture gave it.
            t.Link.Send(code, name, sender: Opponent);
        };
        bot.Start([]);
        var deadline = clock.Now + TimeSpan.FromMinutes(30);
        while (!host.Moves.Exists(m => m.Name == "结束"))
        {
            Assert.True(clock.Now < deadline, "the bot never ended the duel");
            t.Advance(0.1);
            host.RunDue();
        }

        var pauses = host.Moves.Select((m, i) => (m, i)).Where(p => p.m.Name == "答错")
            .Select(p => host.Moves[p.i + 1] is { Name: "恢复" } back ? back.At - p.m.At : TimeSpan.MaxValue).ToList();
        Assert.NotEmpty(pauses);
        Assert.All(pauses, pause => Assert.Equal(DuelRules.WrongAnswerPause, pause));

        var answers = host.Moves.Where(m => m.Name is "答对" or "答错").Select(m => m.At).ToList();
        Assert.All(answers.Zip(answers.Skip(1)), pair => Assert.True(pair.Second - pair.First >= DuelRules.ShortestAnswer));
        int botRight = host.Moves.Count(m => m.Name == "答对");
        // Every right answer came at a pace the referee counts.
        Assert.Equal(botRight, match.CorrectAnswers.GetValueOrDefault(bot.Id));
        Assert.Equal(DuelRules.WinningLead, botRight - match.CorrectAnswers.GetValueOrDefault(Me));
        t.Link.PumpUntil(() => t.Game.已结束 && t.Game.对方答对的题数 == botRight);
        Assert.Equal($"落后 {DuelRules.WinningLead} 题", t.TextOf(TugOfWarPaths.ScoreText));
        Assert.True(t.Message(TugOfWarPaths.Defeat).ActiveSelf);
        Assert.False(t.Message(TugOfWarPaths.Victory).ActiveSelf);
    }

    // Presses every frame until the board takes the answer: the quickest a child can answer on it.
    private static void AnswerAtOnce(TugOfWarFixture t, bool right)
    {
        int before = t.Game.当前题目序数;
        for (int frame = 0; t.Game.当前题目序数 == before; frame++)
        {
            Assert.True(frame < 60 * 10, "the board never took an answer");
            t.Advance(1.0 / 60);
            try
            {
                t.Press(right ? t.RightOption() : t.WrongOption());
            }
            catch (InvalidOperationException)
            {
                // The pause panel still covers the board.
            }
        }
    }

    private static string? NextSkill(TugOfWarFixture t)
    {
        while (true)
        {
            var message = t.Link.Receive();
            if (message.操作类型 == TCP_opration.技能) return message.操作名称;
        }
    }

    /// <summary>The client's real-time clock as the server would read it: the board's waits and the referee's pace agree.</summary>
    private sealed class DuelClock(TugOfWarFixture fixture) : TimeProvider
    {
        private static readonly DateTimeOffset Origin = new(2026, 3, 2, 10, 0, 0, TimeSpan.Zero);

        /// <summary>Set while a due bot step runs, so it reads the time it was due at.</summary>
        public DateTimeOffset? Pinned { get; set; }

        public DateTimeOffset Now => GetUtcNow();

        public override DateTimeOffset GetUtcNow() =>
            Pinned ?? Origin + TimeSpan.FromSeconds(fixture.Runtime.Time.RealtimeSinceStartup);
    }

    /// <summary>Runs the bot's steps when they fall due on the client's clock, each at its own due time.</summary>
    private sealed class BotHost(DuelClock clock) : IBotHost
    {
        private readonly List<(DateTimeOffset Due, Scheduled Step, Action Action)> pending = [];

        public List<(DateTimeOffset At, string Name)> Moves { get; } = [];

        public Action<TCP_opration, string> Said { get; set; } = (_, _) => { };

        public TimeProvider Time => clock;

        public Scheduled Schedule(TimeSpan delay, Action action)
        {
            var step = new Scheduled();
            pending.Add((clock.Now + delay, step, action));
            return step;
        }

        public void RunDue()
        {
            var now = clock.Now;
            while (pending.Where(p => p.Due <= now).OrderBy(p => p.Due).FirstOrDefault() is { Step: not null } next)
            {
                pending.Remove(next);
                if (next.Step.Cancelled) continue;
                clock.Pinned = next.Due;
                try { next.Action(); }
                finally { clock.Pinned = null; }
            }
        }

        public void BotSays(Bot bot, TCP_opration code, string name, string? parameter1)
        {
            Moves.Add((clock.Now, name));
            Said(code, name);
        }

        public void BotMoves(Bot bot, byte[] netInfo) => throw new InvalidOperationException("a tug-of-war bot sends no real-time records");
    }

    private sealed class Player(string id) : IRoomMember
    {
        public string Id { get; } = id;

        public bool IsBot => false;

        public Room? Room { get; set; }

        public 公开信息 PublicInfo() => new(Id);

        public void Deliver(TCP消息 message, byte[]? frame = null)
        {
        }
    }
}
