using System.Collections;
using System.Globalization;
using QuizGame.Client.social;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using QuizGame.Engine.Tweens;
using QuizGame.Engine.UI;
using 序列化统一;
using Vector3 = System.Numerics.Vector3;

namespace QuizGame.Client.match.tugofwar;

// The match's steps over time: the end of the countdown, the board, the reactions to answers, the pause, the
// ambience and the two endings.
#pragma warning disable CS8981 // the game's own lower-case name
public sealed partial class singlegamecontrol
#pragma warning restore CS8981
{
    private const float PullSeconds = 0.3f;
    private const float PlayersOnlySeconds = 1.6f;

    /// <summary>The countdown is over: board, avatar, background and ambience, then the current question.</summary>
    public void 倒计时结束()
    {
        正在倒计时 = false;
        if (_boardStarted)
        {
            // A watcher's start may come after its own countdown ended: only the question changes.
            显示当前题目();
            return;
        }
        _boardStarted = true;
        答题板?.SetActive(true);
        BoardPart(TugOfWarPaths.Music)?.GetComponent<AudioSource>()?.Play();
        if (!Client.我是观察者) ShowAvatars(Client.OwnPublicRecord(), Client.房间里的玩家们.Values.FirstOrDefault(p => p._id != Client.OwnId));
        背景?.SetActive(true);
        _score?.SetActive(true);
        ShowLead();
        // The clip keeps playing under the fade, so its last frame leaves softly.
        if (倒计时object?.GetComponent<CanvasGroup>() is { } group)
            Runtime.Tweens.Fade(group, 0, 0.5f).OnComplete(() => 倒计时object?.SetActive(false));
        else
            倒计时object?.SetActive(false);
        if (!_ended) _ambience = StartCoroutine(一些氛围BGM());
        显示当前题目();
    }

    /// <summary>Shows the question at the current index with its answer and two wrong options in the room's shared order.</summary>
    public void 显示当前题目()
    {
        var board = BoardOptions.For(Client.单人挑战赛题目列表, 当前题目序数, Client.我的个人信息.房间名, buttons: 3);
        if (board is null)
        {
            Log.Warning($"no single-challenge question can fill the board at index {当前题目序数} ({Client.单人挑战赛题目列表.Count} in the list)");
            当前题板 = null;
            return;
        }
        当前题板 = board;
        if (BoardPart(TugOfWarPaths.QuestionText)?.GetComponent<Text>() is { } question)
        {
            question.Value = board.Question.题目 ?? "";
            TextFit.Fit(question, content.TugOfWarScene.QuestionFontSize, 40);
        }
        for (int i = 0; i < TugOfWarPaths.Options.Length; i++)
            if (BoardPart(TugOfWarPaths.Options[i] + "/" + TugOfWarPaths.OptionText)?.GetComponent<Text>() is { } label)
            {
                label.Value = board.Shown[i];
                TextFit.Fit(label, content.TugOfWarScene.OptionFontSize, 32);
            }
    }

    /// <summary>
    /// A right answer: the rope pulled towards this player, the option's flash, its tick and the right sound on the
    /// answered question, and the next question once the verdict has shown.
    /// </summary>
    public void 播放一个正确动画(GameObject option)
    {
        ArgumentNullException.ThrowIfNull(option);
        NextBoardAfterVerdict();
        Pull(DuelRules.PullPerAnswer);
        option.Find(TugOfWarPaths.Flash)?.GetComponent<ParticleEmitter>()?.Play();
        PopMark(option, TugOfWarPaths.OptionTick);
        BoardPart(TugOfWarPaths.RightSound)?.GetComponent<AudioSource>()?.Play();
    }

    /// <summary>
    /// A wrong answer: the option shakes with its cross on the answered question; once the verdict has shown, the next
    /// question comes under the pause panel, which counts down the four seconds that started with the press.
    /// </summary>
    public void 播放一个错误动画(GameObject option)
    {
        ArgumentNullException.ThrowIfNull(option);
        Runtime.Tweens.ShakeRotation(option, new Vector3(0, 0, 30), 0.2f, vibrato: 3)
            .OnComplete(() => option.LocalEulerAngles = Vector3.Zero);
        PopMark(option, TugOfWarPaths.OptionCross);
        NextBoardAfterVerdict();
        BoardPart(TugOfWarPaths.WrongSound)?.GetComponent<AudioSource>()?.Play();
        if (_pause is not null) StopCoroutine(_pause);
        _pause = StartCoroutine(答错暂停倒计时(DuelRules.WrongAnswerPauseSeconds));
    }

    // The answered question keeps the board, with its tick or cross, until the verdict has shown; then the next one
    // replaces it (and after a wrong answer the pause panel covers it while the pause lasts).
    private void NextBoardAfterVerdict()
    {
        if (_nextBoard is not null) StopCoroutine(_nextBoard);
        _nextBoard = StartCoroutine(NextBoardAfter(FreshBoard.VerdictSeconds));
    }

    private IEnumerator NextBoardAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        _nextBoard = null;
        ShowNextBoard();
    }

    // Shows the board of the current index now: the marks of the answered question go, presses count a moment later.
    private void ShowNextBoard()
    {
        if (_nextBoard is not null)
        {
            StopCoroutine(_nextBoard);
            _nextBoard = null;
        }
        foreach (string name in TugOfWarPaths.Options)
        {
            if (答题板?.Find(name) is not { } option) continue;
            // A second tap's bounce ends the wrong answer's shake before it straightens the button again.
            option.LocalEulerAngles = Vector3.Zero;
            HideMark(option, TugOfWarPaths.OptionTick);
            HideMark(option, TugOfWarPaths.OptionCross);
        }
        显示当前题目();
        _boardCountsFrom = Time.RealtimeSinceStartup + FreshBoard.IgnoreSeconds;
        if (_pause is not null && Message(TugOfWarPaths.WrongPanel) is { } panel)
        {
            Runtime.Tweens.Kill(panel);
            Runtime.Tweens.Scale(panel, Vector3.One, 0.15f).SetEase(Ease.OutBack);
        }
    }

    /// <summary>Counts the pause down one real second a step; at 0 the panel closes and the board is this player's again.</summary>
    public IEnumerator 答错暂停倒计时(int time)
    {
        while (time != 0)
        {
            if (Message(TugOfWarPaths.WrongCountdown) is { } countdown && countdown.GetComponent<Text>() is { } text)
            {
                text.Value = time.ToString(CultureInfo.InvariantCulture);
                Runtime.Tweens.Kill(countdown);
                countdown.LocalScale = Vector3.One;
                Runtime.Tweens.PunchScale(countdown, new Vector3(0.35f, 0.35f, 0), 0.3f, vibrato: 4);
            }
            Message(TugOfWarPaths.WrongPanel)?.GetComponent<AudioSource>()?.Play();
            yield return new WaitForSecondsRealtime(1);
            time--;
        }
        _pause = null;
        if (Message(TugOfWarPaths.WrongPanel) is { } panel)
        {
            Runtime.Tweens.Kill(panel);
            Runtime.Tweens.Scale(panel, Vector3.Zero, 0.15f);
        }
        答错 = false;
        Picture(TugOfWarPaths.IWasWrong)?.SetActive(false);
        if (!Client.我是观察者) SendSkill("恢复");
    }

    /// <summary>The sounds of the match: rope creaks, the crowd, and past the thirtieth question heartbeat and panting.</summary>
    public IEnumerator 一些氛围BGM()
    {
        var random = Runtime.Random;
        while (true)
        {
            yield return new WaitForSecondsRealtime(5);
            var round = AmbienceDraws.For(random.Range(1, 100), random.Range(1, 100), random.Range(1, 100), 当前题目序数);
            if (round.Rope)
            {
                PlayOneOf(TugOfWarPaths.Rope, 2, restart: true);
                if (拔河图 is { } picture) Runtime.Tweens.Rotate(picture, new Vector3(0, 0, random.Range(-1f, 1f)), 0.3f);
            }
            if (round.Crowd) PlayOneOf(TugOfWarPaths.Crowd, 2, restart: false);
            if (round.Heartbeat)
            {
                Picture(TugOfWarPaths.Heartbeat)?.GetComponent<AudioSource>()?.Play();
                PlayOneOf(TugOfWarPaths.Panting, 3, restart: false);
            }
        }
    }

    /// <summary>This player won: the banner with the prize drops in, then the victory video plays and the lobby follows.</summary>
    public void 进入获胜动画() => EnterEnding(TugOfWarPaths.Victory, banner =>
    {
        banner.GetComponent<AudioSource>()?.Play();
        if (Message(TugOfWarPaths.VictoryVideo) is not { } clip) return;
        clip.SetActive(true);
        if (clip.GetComponent<VideoPlayer>() is not { } video)
        {
            Invoke(回到大厅, 3);
            return;
        }
        video.LoopPointReached.AddListener(() => 回到大厅(video));
        video.Position = 0;
        video.Play();
    }, shown: banner =>
    {
        // The banner drops in with the clip's first picture on it, never as an empty white card.
        if (Message(TugOfWarPaths.VictoryVideo) is not { } clip) return;
        clip.SetActive(true);
        if (clip.GetComponent<VideoPlayer>() is { } video) video.Stop();
    });

    /// <summary>This player lost: the defeat card drops in and stays until its control is used.</summary>
    public void 进入失败动画() => EnterEnding(TugOfWarPaths.Defeat, card =>
    {
        card.GetComponent<AudioSource>()?.Play();
        开始失败变灰白 = true;
    });

    // ---- helpers

    private void EnterEnding(string which, Action<GameObject> landed, Action<GameObject>? shown = null)
    {
        if (_ended) return;
        _ended = true;
        // The ending card has its own way back.
        _leave?.Hide();
        BoardPart(TugOfWarPaths.Music)?.GetComponent<AudioSource>()?.Stop();
        if (_ambience is not null) StopCoroutine(_ambience);
        if (_pause is not null) StopCoroutine(_pause);
        _ambience = _pause = null;
        if (拔河图 is { } picture)
        {
            picture.GetComponent<AudioSource>()?.Play();
            foreach (var child in picture.Children)
                foreach (var source in child.GetComponentsInChildren<AudioSource>(includeInactive: true))
                    source.Enabled = false;
        }
        if (Message(TugOfWarPaths.WrongPanel) is { } panel)
        {
            Runtime.Tweens.Kill(panel);
            Runtime.Tweens.Scale(panel, Vector3.Zero, 0.15f);
        }
        if (Message(which) is not { } card) return;
        card.SetActive(true);
        shown?.Invoke(card);
        Runtime.Tweens.MoveLocalY(card, 0, 1.5f).SetEase(Ease.OutBack).OnComplete(() => landed(card));
    }

    private void Pull(float by)
    {
        if (拔河图 is not { } picture) return;
        // Towards the running target, so two answers inside one pull both count in full.
        _ropeTarget += by;
        MoveRope(picture);
    }

    private void MoveRope(GameObject picture)
    {
        if (_ropeTween.IsActive) _ropeTween.Kill();
        _ropeTween = Runtime.Tweens.MoveLocalX(picture, _ropeTarget, PullSeconds).SetEase(Ease.OutQuad);
        ShowLead();
    }

    // The lead in words, read off the picture, so a watcher's line follows the watched player's too.
    private void ShowLead()
    {
        if (_score?.Find("Text") is not { } line || line.GetComponent<Text>() is not { } text) return;
        int lead = (int)MathF.Round((_ropeTarget - _ropeHome) / DuelRules.PullPerAnswer);
        string value = lead switch
        {
            > 0 => $"领先 {lead} 题",
            < 0 => $"落后 {-lead} 题",
            _ => "平手",
        };
        if (text.Value == value) return;
        text.Value = value;
        Runtime.Tweens.Kill(line);
        line.LocalScale = Vector3.One;
        Runtime.Tweens.PunchScale(line, new Vector3(0.25f, 0.25f, 0), 0.3f, vibrato: 4);
    }

    private void ShowAvatars(序列化统一.公开信息? mine, 序列化统一.公开信息? theirs)
    {
        Show(TugOfWarPaths.Avatar, mine);
        Show(TugOfWarPaths.OpponentAvatar, theirs);

        void Show(string slot, 序列化统一.公开信息? player)
        {
            if (Picture(slot) is not { } head) return;
            head.SetActive(player is not null);
            if (player is not null) head.GetComponent<show_HeadImage>()?.显示头像(player.头像链接, null, false);
        }
    }

    private void ShowPlayersOnly()
    {
        if (Message(TugOfWarPaths.PlayersOnly) is not { } notice) return;
        Runtime.Tweens.Kill(notice);
        notice.SetActive(true);
        notice.LocalScale = Vector3.Zero;
        Runtime.Tweens.Scale(notice, Vector3.One, 0.2f).SetEase(Ease.OutBack)
            .OnComplete(() => Runtime.Tweens.Scale(notice, Vector3.Zero, 0.2f).SetDelay(PlayersOnlySeconds).OnComplete(() => notice.SetActive(false)));
    }

    // The mark stays on the answered question until the next question replaces it.
    private void PopMark(GameObject option, string mark)
    {
        if (option.Find(mark) is not { } badge) return;
        Runtime.Tweens.Kill(badge);
        badge.SetActive(true);
        badge.LocalScale = Vector3.Zero;
        Runtime.Tweens.Scale(badge, Vector3.One, 0.2f).SetEase(Ease.OutBack);
    }

    private void HideMark(GameObject option, string mark)
    {
        if (option.Find(mark) is not { } badge || !badge.ActiveSelf) return;
        Runtime.Tweens.Kill(badge);
        badge.LocalScale = Vector3.Zero;
        badge.SetActive(false);
    }

    private void PlayOneOf(string path, int first, bool restart)
    {
        if (Picture(path) is not { } holder) return;
        var sources = holder.GetComponents<AudioSource>();
        if (sources.Count == 0) return;
        var source = sources[Runtime.Random.Range(0, Math.Min(first, sources.Count))];
        if (restart || !source.IsPlaying) source.Play();
    }
}
