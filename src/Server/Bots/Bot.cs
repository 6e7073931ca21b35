using System.Globalization;
using QuizGame.Server.Game;
using 序列化统一;

namespace QuizGame.Server.Bots;

/// <summary>A server-run player that fills a room and plays by the rules of its mode; it never earns coins.</summary>
internal abstract class Bot : IRoomMember
{
    private static long counter;
    private readonly BotContext context;
    private readonly List<Scheduled> pending = [];
    private readonly string nickname;
    private readonly string avatar;
    private bool running;

    /// <summary>A bot with its own identity and random numbers.</summary>
    protected Bot(BotContext context)
    {
        this.context = context;
        Random = new Random(context.Seed);
        Id = LoginRules.BotPrefix + Interlocked.Increment(ref counter).ToString(CultureInfo.InvariantCulture);
        // An animal face, and a name as short as a player's that names that animal, so it fits one line under a head.
        int picture = Random.Next(AvatarAnimals.Names.Count);
        nickname = "机器人" + AvatarAnimals.Names[picture];
        avatar = picture.ToString(CultureInfo.InvariantCulture);
    }

    /// <inheritdoc/>
    public string Id { get; }

    /// <inheritdoc/>
    public bool IsBot => true;

    /// <inheritdoc/>
    public Room? Room { get; set; }

    /// <summary>True between the start of the match and the bot's last move.</summary>
    protected bool Running => running;

    /// <summary>The bot's own random numbers.</summary>
    protected Random Random { get; }

    /// <summary>Seconds since the match started.</summary>
    protected double Elapsed => (context.Host.Time.GetUtcNow() - started).TotalSeconds / context.Pace;

    private DateTimeOffset started;

    /// <inheritdoc/>
    public 公开信息 PublicInfo() => new(Id)
    {
        昵称 = nickname,
        头像链接 = avatar,
        在线 = true,
        空闲 = false,
        房间名 = Room?.Name,
        阵营 = Room?.CampOf(this) ?? "-1",
    };

    /// <inheritdoc/>
    public void Deliver(TCP消息 message, byte[]? frame = null)
    {
        if (running && message.发出消息的ID != Id)
        {
            Observe(message);
        }
    }

    /// <summary>Starts playing; <paramref name="cooperativeQuestions"/> is the match's cooperative list.</summary>
    public void Start(List<题目类型> cooperativeQuestions)
    {
        running = true;
        started = context.Host.Time.GetUtcNow();
        OnStart(cooperativeQuestions);
    }

    /// <summary>Stops every pending move.</summary>
    public void Stop()
    {
        running = false;
        foreach (var step in pending)
        {
            step.Cancel();
        }

        pending.Clear();
    }

    /// <summary>The first moves of the match.</summary>
    protected abstract void OnStart(List<题目类型> cooperativeQuestions);

    /// <summary>A message another member of the room sent.</summary>
    protected abstract void Observe(TCP消息 message);

    /// <summary>Runs <paramref name="move"/> after the given game seconds, scaled by the pace, while the bot plays.</summary>
    protected Scheduled After(double seconds, Action move)
    {
        pending.RemoveAll(p => p.Cancelled);
        var step = context.Host.Schedule(TimeSpan.FromSeconds(seconds * context.Pace), () =>
        {
            if (running)
            {
                move();
            }
        });
        pending.Add(step);
        return step;
    }

    /// <summary>A uniform real number in [min, max].</summary>
    protected double Between(double min, double max) => min + (Random.NextDouble() * (max - min));

    /// <summary>Sends a message to the room as a player would.</summary>
    protected void Say(TCP_opration code, string name, string? parameter1 = "") => context.Host.BotSays(this, code, name, parameter1);
}
