using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using QuizGame.Client.net;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;
using 序列化统一;
using Vector3 = System.Numerics.Vector3;

namespace QuizGame.Client.match.race;

/// <summary>
/// The race for up to five: the same race as one against one, with one character per other racer. The racer with the
/// lowest ID still standing throws the fruit for everybody. A right answer drops its bomb on the leader: the standing
/// racer with the most right answers other than the one who answered (the lowest ID among equals). A racer who loses
/// stays to watch; the last one standing wins. An observer watches the same scene without a character of its own.
/// </summary>
[SuppressMessage("Naming", "CA1707", Justification = "Component and member names are the game's own.")]
public sealed class FiveRace : DoubleRace, INewcomerCharacters
{
    /// <summary>Local start spots of the racers, by their order of ID.</summary>
    public static readonly Vector3[] Starts = [new(0, -80, 0), new(300, -80, 0), new(600, -80, 0), new(900, -80, 0), new(150, 150, 0)];

    /// <summary>A racer's name tag: the name's largest size, the room around it, and the widest the tag grows.</summary>
    public const float NameTagFontSize = 36, NameTagPadding = 40, NameTagWidest = 240;

    private readonly Dictionary<string, GameObject> _racers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _right = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _standing = new(StringComparer.Ordinal);
    private GameObject? _template;
    private bool _out;

    /// <summary>Racers still in the race, by ID.</summary>
    public IReadOnlyCollection<string> Standing => _standing;

    /// <summary>Other racers' characters by player ID.</summary>
    public IReadOnlyDictionary<string, GameObject> Racers => _racers;

    /// <summary>Whether this client only watches: an observer, or a racer who is out.</summary>
    public bool Watching => Net.我是观察者 || _out;

    protected override bool KeepsWatching => Watching;

    protected override bool ThrowsFruit => !Watching && _standing.Count > 0 && _standing.Min == Net.OwnId;

    protected override void Awake()
    {
        base.Awake();
        _template = 我的角色?.Parent?.Find("赛跑者们/" + RacePaths.OpponentName);
    }

    protected override void Start()
    {
        base.Start();
        if (!Net.我是观察者) return;
        // An observer has no racer and no board; the server learns of it from this message.
        我的角色?.SetActive(false);
        题板?.SetActive(false);
        var canvas = GameObject.Scene.Roots.FirstOrDefault(r => r.Name == "Canvas");
        foreach (var button in new[] { RacePaths.PushLeft, RacePaths.PushRight, RacePaths.HealthBar })
            canvas?.Find(button)?.SetActive(false);
        canvas?.Find(RacePaths.WatchCard)?.SetActive(true);
        SafeSend(() => Net.上传TCP操作给观察者(TCP_opration.观察者加入, "", Net.我的个人信息.房间名, ""));
    }

    /// <summary>Me, and one character for every other player of the room.</summary>
    protected override void RegisterCharacters()
    {
        var net = Net;
        if (!net.我是观察者 && 我的角色 is not null && net.OwnId is { Length: > 0 } own)
        {
            net.房间里的角色们[own] = 我的角色;
            _standing.Add(own);
            int mine = net.房间里的玩家们.Keys.Order(StringComparer.Ordinal).ToList().IndexOf(own);
            我的角色.LocalPosition = Starts[Math.Clamp(mine, 0, Starts.Length - 1)];
        }
        foreach (var (id, player) in net.房间里的玩家们.ToList())
            if (id != net.OwnId) AddRacer(id, player);
    }

    /// <summary>A watched racer's first real-time record makes its character.</summary>
    public player_base? CharacterFor(net_info record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!Net.我是观察者 || record._id is not { Length: > 0 } id || _racers.Count >= Starts.Length) return null;
        var racer = AddRacer(id, new 公开信息(id) { 昵称 = record.昵称, 头像链接 = record.头像链接 });
        racer?.SetActive(true);
        return racer?.GetComponent<player_base>();
    }

    private GameObject? AddRacer(string id, 公开信息 player)
    {
        if (_template is null || _racers.ContainsKey(id)) return null;
        var racer = Runtime.Instantiate(_template, _template.Parent);
        racer.Name = RacePaths.OpponentName;
        int slot = _racers.Count + 1;
        racer.LocalPosition = Starts[slot % Starts.Length];
        if (racer.GetComponent<ball_control>() is { } control)
        {
            control.Controller = this;
            control.对方玩家同步位置 = racer.LocalPosition;
        }
        if (!string.IsNullOrEmpty(player.昵称) && racer.Find("对手") is { } tag && tag.Find("Text")?.GetComponent<Text>() is { } label)
        {
            // The tag grows with the name up to a bound and a longer name shrinks inside it: a wide tag would reach past
            // the track under the board or the watch card, which would cut the name's start.
            label.Value = player.昵称;
            label.FontSize = NameTagFontSize;
            float width = Math.Clamp(label.PreferredSize.X + NameTagPadding, tag.Size.X, NameTagWidest);
            tag.Size = tag.Size with { X = width };
            label.GameObject.Size = tag.Size with { X = width - NameTagPadding / 2 };
            TextFit.FitLine(label, NameTagFontSize, 20);
        }
        if (头像list.Count > slot && racer.GetComponent<Image>() is { } image) image.Sprite = 头像list[slot];
        _racers[id] = racer;
        _standing.Add(id);
        Net.房间里的角色们[id] = racer;
        return racer;
    }

    public override void Init()
    {
        ShowCharacters();
        if (!Net.我是观察者 && 我的角色?.GetComponent<ball_control>() is { } mine) mine.StartCoroutine(mine.上传人物的UDP数据供同步(0.1f));
        for (int i = 0; i < _racers.Count; i++)
        {
            var racer = _racers.Values.ElementAt(i);
            racer.SetActive(true);
            if (头像list.Count > i + 1 && racer.GetComponent<Image>() is { } image) image.Sprite = 头像list[i + 1];
        }
        if (Net.我是观察者) 我的角色?.SetActive(false);
    }

    /// <summary>The racer who should take a bomb of <paramref name="answerer"/>: the leader among the others still standing.</summary>
    public string? TargetOf(string? answerer) => _standing.Where(id => id != answerer)
        .OrderByDescending(id => _right.GetValueOrDefault(id)).ThenBy(id => id, StringComparer.Ordinal).FirstOrDefault();

    protected override void 答对(double seconds)
    {
        base.答对(seconds);
        if (Net.OwnId is not { } own) return;
        _right[own] = _right.GetValueOrDefault(own) + 1;
        if (TargetOf(own) is { } target && _racers.TryGetValue(target, out var racer))
            DropBomb(new Vector3(racer.LocalPosition.X, BombHeight, 0), BombSpeed(seconds));
    }

    /// <summary>A racer answered: its bomb falls on the leader, which may be me.</summary>
    public override void 对方答出一个题(公开信息? player, float 速度, ball_control from)
    {
        ArgumentNullException.ThrowIfNull(from);
        if (IdOf(from) is not { } id) return;
        _right[id] = _right.GetValueOrDefault(id) + 1;
        string? target = TargetOf(id);
        if (target is null) return;
        if (target == Net.OwnId && !Watching)
        {
            base.对方答出一个题(player, 速度, from);
            return;
        }
        if (_racers.TryGetValue(target, out var racer) && float.IsFinite(速度) && 速度 > 0 && 速度 <= MaxIncomingSpeed)
            DropBomb(new Vector3(racer.LocalPosition.X, BombHeight, 0), 速度);
    }

    /// <summary>A racer lost: its final blow shows and it watches on, faded; the last one standing wins.</summary>
    public override void 胜利流程(string name, ball_control from)
    {
        ArgumentNullException.ThrowIfNull(from);
        if (IdOf(from) is not { } id || !_standing.Remove(id)) return;
        var racer = _racers[id];
        ShowFinalBlow(name, racer.LocalPosition);
        if (racer.GetComponent<Image>() is { } image) image.Color = Rgba.White.Faded(0.45f);
        if (_standing.Count != 1) return;
        string winner = _standing.Min!;
        if (winner == Net.OwnId && !Watching)
        {
            Win(name, racer.LocalPosition);
            return;
        }
        AnnounceWinner(winner);
    }

    /// <summary>I lost: the others are told, and I stay to watch.</summary>
    public override void 失败流程(string name)
    {
        if (已胜利 || 已结束) return;
        base.失败流程(name);
        _out = true;
        if (Net.OwnId is { } own) _standing.Remove(own);
        if (我的角色 is { } mine) Runtime.Tweens.Scale(mine, 0f, 0.3f);
        if (_standing.Count == 1) AnnounceWinner(_standing.Min!);
    }

    // Out of the race, the defeat card moves over the board, so the field stays in view.
    protected override void DefeatShown(GameObject panel)
    {
        Runtime.Tweens.Scale(panel, 0.6f, 0.35f);
        Runtime.Tweens.MoveLocal(panel, new Vector3(-730, 0, 0), 0.35f);
        题板?.SetActive(false);
        开始失败变灰白 = false;
    }

    private void AnnounceWinner(string winner)
    {
        string name = Net.房间里的玩家们.TryGetValue(winner, out var p) && !string.IsNullOrEmpty(p.昵称) ? p.昵称! : winner;
        var canvas = GameObject.Scene.Roots.FirstOrDefault(r => r.Name == "Canvas");
        if (_out)
        {
            var panel = GameObject.Scene.Roots.First(r => r.Name == "Canvas").Find(RacePaths.Defeat);
            if (panel?.Find("说明")?.GetComponent<Text>() is { } line)
            {
                line.Value = name + " 赢了！";
                TextFit.FitLine(line, 48, 28);
            }
            return;
        }
        if (canvas?.Find(RacePaths.WatchCard + "/说明")?.GetComponent<Text>() is { } watched)
        {
            watched.Value = name + " 赢了！";
            TextFit.Fit(watched, 48, 28);
        }
        // An observer sees the winner's name on the victory card and its clip, then goes back to the lobby.
        if (canvas?.Find(RacePaths.Victory) is { } card)
        {
            if (card.Find("标题")?.GetComponent<Text>() is { } title)
            {
                title.Value = name + " 赢了！";
                TextFit.FitLine(title, 88, 48);
            }
            card.Find("金币")?.SetActive(false);
        }
        已结束 = true;
        StopAllCoroutines();
        StartCoroutine(胜利流程2());
    }

    // Among five the others race on: two falls at once are two racers out.
    protected override bool TiesOnSimultaneousDefeat => false;

    protected override void ReportVictory()
    {
        if (已胜利 && !Watching) base.ReportVictory();
    }

    private string? IdOf(ball_control from)
    {
        foreach (var (id, racer) in _racers)
            if (racer == from.GameObject) return id;
        return null;
    }
}
