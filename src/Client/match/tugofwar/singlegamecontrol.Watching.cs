using QuizGame.Client.social;
using QuizGame.Engine.Scenes;
using 序列化统一;

namespace QuizGame.Client.match.tugofwar;

// The observer's side: one player of the room is watched, and the board and the picture follow that player's answers.
#pragma warning disable CS8981 // the game's own lower-case name
public sealed partial class singlegamecontrol
#pragma warning restore CS8981
{
    /// <summary>Whether messages of <paramref name="玩家ID"/> are followed: the watched player's, or anybody's before one is chosen.</summary>
    public bool 跟随(string? 玩家ID) => string.IsNullOrEmpty(主位._id) || 主位._id == 玩家ID;

    /// <summary>Observer side: the watched player. The first seat that arrives is kept, so both players answering does not mix two games.</summary>
    public void 观察者开始观察(公开信息 player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!Client.我是观察者 || string.IsNullOrEmpty(player._id)) return;
        if (!跟随(player._id))
        {
            Log.Message($"already watching '{主位._id}'; the seat of '{player._id}' is not taken");
            return;
        }
        主位 = player;
        答题板?.SetActive(true);
        ShowAvatars(player, null);
        退出房间按钮?.SetActive(true);
    }

    /// <summary>Observer side: the picture's place on the watched player's screen; only its pull is taken, the layout is this scene's.</summary>
    public void 观察者拔河图位置初始化(string? 位置)
    {
        if (!Client.我是观察者) return;
        if (!JsonRecords.TryFromJson(位置, out 序列化统一.Vector3? at, out _) || at is null
            || !float.IsFinite(at.x) || Math.Abs(at.x - _ropeHome) > MaxPictureOffset)
        {
            Log.Warning($"an observed picture position '{位置}' does not read; ignored");
            return;
        }
        _ropeTarget = at.x;
        if (拔河图 is not { } picture) return;
        if (_boardStarted) MoveRope(picture);
        else picture.LocalX = _ropeTarget;
        WatchedLeadDecided();
    }

    /// <summary>Observer side: the watched player's question index; the board shows it at once, countdown or not.</summary>
    public void 观察者题目序数初始化(string? 题目序数)
    {
        if (!Client.我是观察者) return;
        if (QuestionIndexText.Read(题目序数, MaxQuestionIndex) is not { } index)
        {
            Log.Warning($"an observed question index '{题目序数}' does not read; ignored");
            return;
        }
        当前题目序数 = index;
        倒计时结束();
    }

    /// <summary>Observer side: the watched player pressed option "A", "B" or "C"; the same answer plays on this board.</summary>
    public void 观看到玩家的一个TCP操作(string? 操作名称, 公开信息 player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!Client.我是观察者 || string.IsNullOrEmpty(主位._id) || player._id != 主位._id || _ended) return;
        if (操作名称 is null || Array.IndexOf(TugOfWarPaths.Options, 操作名称) < 0 || 答题板?.Find(操作名称) is not { } option)
        {
            Log.Warning($"an observed move '{操作名称}' names no option of this board; ignored");
            return;
        }
        // A press of the watched player's next question may arrive while this board still shows the last verdict.
        if (_nextBoard is not null || 当前题板 is null) ShowNextBoard();
        bool right = IsRight(option);
        当前题目序数++;
        if (right)
        {
            播放一个正确动画(option);
            WatchedLeadDecided();
            return;
        }
        Picture(TugOfWarPaths.IWasWrong)?.SetActive(true);
        答错 = true;
        播放一个错误动画(option);
    }

    /// <summary>A player left the room: the watcher of that player has nothing left to watch and goes back to the lobby.</summary>
    public void 某个玩家离开了比赛(公开信息 player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (string.IsNullOrEmpty(player._id)) return;
        if (!Client.我是观察者)
        {
            // The opponent left (or its game closed) before the duel was decided: the one left wins it, as in the race;
            // the server counts the leaver as beaten.
            if (player._id != Client.OwnId && !_ended) Win();
            return;
        }
        if (player._id != 主位._id) return;
        Invoke(回到大厅, IMatchDepartures.WatcherLeavesAfter);
    }

    // A watcher is told no result: the picture at the deciding offset either way shows the watched player's ending.
    private void WatchedLeadDecided()
    {
        float offset = _ropeTarget - _ropeHome;
        if (offset >= DuelRules.DecidingOffset - 0.2f)
        {
            Message(TugOfWarPaths.VictoryCoins)?.SetActive(false);
            进入获胜动画();
        }
        else if (offset <= -DuelRules.DecidingOffset + 0.2f)
        {
            进入失败动画();
        }
    }
}
