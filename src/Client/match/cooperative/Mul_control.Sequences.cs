using QuizGame.Client.home.effects;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vector3 = System.Numerics.Vector3;
using QuizGame.Client.net;
using QuizGame.Client.content;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.match.cooperative;

// The timed sequences of the quiz: board refresh, the reactions to right and wrong answers, the pause and the finale.
public sealed partial class Mul_control
{
    private const float StarTravel = 260;
    private const float QuestionFontSize = 80, ExplanationFontSize = 48;

    /// <summary>After <paramref name="delay"/> real seconds a head slides to local x <paramref name="position"/> over the same time.</summary>
    public IEnumerator 玩家头移动(GameObject head, float position, float delay)
    {
        ArgumentNullException.ThrowIfNull(head);
        yield return new WaitForSecondsRealtime(delay);
        if (head.IsDestroyed) yield break;
        if (delay <= 0) head.LocalX = position;
        else Runtime.Tweens.MoveLocalX(head, position, delay);
    }

    /// <summary>After <paramref name="delay"/> s of game time a head that jumped onto a button is back where it stood.</summary>
    public IEnumerator 恢复到原先的位置(GameObject head, Vector3 position, float delay)
    {
        ArgumentNullException.ThrowIfNull(head);
        yield return new WaitForSeconds(delay);
        if (head.IsDestroyed) yield break;
        head.Position = position;
        _headHomes.Remove(head);
    }

    /// <summary>After <paramref name="Delay"/> real seconds the board shows the question at the current index.</summary>
    public IEnumerator 刷新题板和选项(float Delay)
    {
        yield return new WaitForSecondsRealtime(Delay);
        ShowBoard();
    }

    /// <summary>Reactions to a correct answer after <paramref name="Delay"/> real seconds; the sixth passes the quiz instead.</summary>
    public IEnumerator 选择了正确的选项(float Delay)
    {
        yield return new WaitForSecondsRealtime(Delay);
        if (_passed) yield break; // answers racing the finale change nothing
        正确的题数++;
        MarkProgress(正确的题数);
        if (正确的题数 >= 过关题数)
        {
            成功过关();
            yield break;
        }
        Particles(QuizBoardPaths.Burst)?.Play();
        if (Particles(QuizBoardPaths.Stars) is { } stars)
        {
            stars.Play();
            Runtime.Tweens.MoveLocalY(stars.GameObject, StarTravel, 1.2f).OnComplete(() =>
            {
                stars.Stop();
                stars.GameObject.LocalY = -StarTravel;
            });
        }
        if (Board(QuizBoardPaths.QuestionText)?.GetComponent<Text>() is { } text)
            Runtime.Tweens.Fade(text, 0, 1.35f).OnComplete(() => Runtime.Tweens.Fade(text, 1, 0.55f));
        Sound(QuizBoardPaths.RightSounds)?.Play();
        Particles(QuizBoardPaths.Joy)?.Play();
        PopTick();
        StartCoroutine(刷新题板和选项(1.5f));
    }

    /// <summary>After <paramref name="Delay"/> real seconds the wrong-answer panel opens over the board for the pause.</summary>
    public IEnumerator 选择了错误的选项(float Delay)
    {
        yield return new WaitForSecondsRealtime(Delay);
        if (_passed) yield break;
        StartCoroutine(答错暂停倒计时(5));
        if (Board(QuizBoardPaths.WrongPanel) is { } panel)
        {
            Runtime.Tweens.Scale(panel, Vector3.One, 0.1f)
                .OnComplete(() => Runtime.Tweens.ShakeScale(panel, new Vector3(0.2f, 0.2f, 0), 0.2f, vibrato: 3));
        }
        Particles(QuizBoardPaths.Awkward)?.Play();
        Sound(QuizBoardPaths.WrongSound)?.Play();
    }

    /// <summary>Counts the pause down one real second a step; at 0 the panel closes and the next question shows.</summary>
    public IEnumerator 答错暂停倒计时(int time)
    {
        var panel = Board(QuizBoardPaths.WrongPanel);
        if (time != 0)
        {
            if (Board(QuizBoardPaths.Countdown) is { } countdown && countdown.GetComponent<Text>() is { } text)
            {
                text.Value = time.ToString(CultureInfo.InvariantCulture);
                Runtime.Tweens.Kill(countdown);
                countdown.LocalScale = Vector3.One;
                Runtime.Tweens.PunchScale(countdown, new Vector3(0.35f, 0.35f, 0), 0.3f, vibrato: 4);
            }
            Sound(QuizBoardPaths.CountdownTick)?.Play();
            yield return new WaitForSecondsRealtime(1);
            StartCoroutine(答错暂停倒计时(time - 1));
            yield break;
        }
        if (panel is not null)
        {
            Runtime.Tweens.Kill(panel);
            Runtime.Tweens.Scale(panel, Vector3.Zero, 0.15f);
        }
        StartCoroutine(刷新题板和选项(0));
    }

    /// <summary>The quiz is passed: fireworks, the room's result report, and the lobby five seconds later.</summary>
    public void 成功过关()
    {
        if (_passed) return;
        _passed = true;
        // The quiz is over for the whole room; the banner takes the child back to the lobby.
        _leave?.Hide();
        Particles(QuizBoardPaths.Burst)?.Play();
        // The fanfare takes over from the background music.
        Sound(QuizBoardPaths.Background)?.Stop();
        Sound(QuizBoardPaths.SuccessSound)?.Play();
        LaunchFireworks();
        // A watcher is no player of the match; the server refuses its report, so it sends none.
        int? coins = Net.我是观察者 ? null : ReportResult();
        ShowBanner(Net.我是观察者 ? null : _answered ? coins : 0);
        StartCoroutine(FireworksUntilTheLobby());
        Invoke(回到大厅, 5);
    }

    // The celebration lasts until the lobby takes over: a new round of fireworks every second.
    private IEnumerator FireworksUntilTheLobby()
    {
        while (!_leaving)
        {
            yield return new WaitForSecondsRealtime(1);
            if (!_leaving) LaunchFireworks();
        }
    }

    // The banner names the coins this player's report earns; the server pays only players who answered.
    private void ShowBanner(int? coins)
    {
        var banner = GameObject.Scene.Roots.FirstOrDefault(r => r.Name == "Canvas")?.Find(QuizBoardPaths.SuccessBanner);
        if (banner is null) return;
        if (banner.Find(QuizBoardPaths.BannerCoins)?.GetComponent<Text>() is { } line)
        {
            line.Value = coins switch
            {
                null => "小伙伴们通关啦",
                0 => "下次一起答题就能拿金币哦",
                _ => "+" + coins.Value.ToString(CultureInfo.InvariantCulture) + " 金币",
            };
        }
        banner.SetActive(true);
        banner.LocalScale = Vector3.Zero;
        Runtime.Tweens.Scale(banner, Vector3.One, 0.35f).SetEase(QuizGame.Engine.Tweens.Ease.OutBack);
    }

    /// <summary>After <paramref name="delay"/> real seconds one firework copy plays its particles and its sound.</summary>
    public IEnumerator 播放一个特效(GameObject effect, float delay)
    {
        ArgumentNullException.ThrowIfNull(effect);
        yield return new WaitForSecondsRealtime(delay);
        if (effect.IsDestroyed) yield break;
        effect.GetComponent<ParticleEmitter>()?.Play();
        effect.GetComponent<AudioSource>()?.Play();
    }

    // ---- steps

    private void ShowBoard()
    {
        var board = BoardOptions.For(Net.多人合作题目列表, 当前题目序数, Net.我的个人信息.房间名);
        if (board is null)
        {
            Log.Warning($"no cooperative question can fill the board at index {当前题目序数} ({Net.多人合作题目列表.Count} in the list)");
            当前题板 = null;
            return;
        }
        当前题板 = board;
        _boardIndex = 当前题目序数;
        _boardCountsFrom = Time.RealtimeSinceStartup + FreshBoard.IgnoreSeconds;
        ArrangeButtons(board.UsesFourButtons);
        foreach (var name in QuizBoardPaths.Options)
            if (Board(name) is { } button) ClearVerdict(button);
        for (int i = 0; i < board.Shown.Count; i++)
            if (Board(QuizBoardPaths.Options[i] + "/Text")?.GetComponent<Text>() is { } label)
            {
                label.Value = board.Shown[i];
                TextFit.Fit(label, content.CooperativeQuizScene.OptionFontSize, 32);
            }
        if (Board(QuizBoardPaths.QuestionText)?.GetComponent<Text>() is { } question)
        {
            question.Value = board.Question.题目 ?? "";
            TextFit.Fit(question, QuestionFontSize, 44);
        }
        if (Board(QuizBoardPaths.Explanation)?.GetComponent<Text>() is { } explanation)
        {
            explanation.Value = board.Question.解释 ?? "";
            TextFit.Fit(explanation, ExplanationFontSize, 36);
        }
    }

    private void ArrangeButtons(bool four)
    {
        if (Board(QuizBoardPaths.Options[3]) is not { } d || d.ActiveSelf == four) return;
        d.SetActive(four);
        float shift = four ? FourButtonShift : -FourButtonShift;
        for (int i = 0; i < 3; i++)
            if (Board(QuizBoardPaths.Options[i]) is { } button) button.LocalY += shift;
    }

    /// <summary>Press animation: the button squashes to 80 % of its resting size for a quarter second.</summary>
    private IEnumerator 按下动画(GameObject button)
    {
        var resting = button.GetComponent<OptionButtonRest>()?.Scale ?? Vector3.One;
        button.LocalScale = resting * new Vector3(0.8f, 0.8f, 1);
        yield return new WaitForSecondsRealtime(0.25);
        if (!button.IsDestroyed) button.LocalScale = resting;
    }

    private int ReportResult()
    {
        // Every client reports for the whole room; an empty roster shares nothing out (the server decides the coins).
        var winners = Net.房间里的玩家们.Keys.ToList();
        int coins = winners.Count == 0 ? 0 : 总奖励 / winners.Count;
        SafeSend(() => Net.上传一个比赛结果(TCP_opration.上传一个比赛结果, JsonRecords.ToJson(coins), winners));
        return coins;
    }

    private void LaunchFireworks()
    {
        if (Board(QuizBoardPaths.Fireworks) is not { } holder) return;
        var random = Runtime.Random;
        // Only the first four children are templates; the copies join the same parent after them.
        var templates = holder.Children.Take(4).ToList();
        foreach (var template in templates)
        {
            int copies = random.Range(2, 5);
            for (int i = 0; i < copies; i++)
            {
                var copy = Runtime.Instantiate(template, holder);
                copy.SetActive(true);
                copy.LocalPosition = new Vector3(random.Range(-410, 410), random.Range(-380f, 850f), 0);
                StartCoroutine(播放一个特效(copy, random.Range(0f, 0.5f)));
            }
        }
    }

    /// <summary>The pressed option shows the verdict on itself: green with a tick, or red with a cross.</summary>
    private static void ShowVerdict(GameObject button, bool right)
    {
        if (button.GetComponent<Image>() is { } face) face.Color = right ? Palette.Right : Palette.Wrong;
        if (button.Find("Text")?.GetComponent<Text>() is { } label) label.Color = Rgba.White;
        button.Find(QuizBoardPaths.VerdictRight)?.SetActive(right);
        button.Find(QuizBoardPaths.VerdictWrong)?.SetActive(!right);
    }

    private static void ClearVerdict(GameObject button)
    {
        if (button.GetComponent<Image>() is { } face) face.Color = Rgba.White;
        if (button.Find("Text")?.GetComponent<Text>() is { } label) label.Color = Palette.Ink;
        button.Find(QuizBoardPaths.VerdictRight)?.SetActive(false);
        button.Find(QuizBoardPaths.VerdictWrong)?.SetActive(false);
    }

    private void PopTick()
    {
        if (Board(QuizBoardPaths.Tick) is not { } tick) return;
        PopIn.Play(tick)
            .OnComplete(() => Runtime.Tweens.Scale(tick, Vector3.Zero, 0.2f).SetDelay(0.8f).OnComplete(() => tick.SetActive(false)));
    }

    private void MarkProgress(int count)
    {
        var row = GameObject.Scene.Roots.FirstOrDefault(r => r.Name == "Canvas")?.Find(QuizBoardPaths.Progress);
        if (row is null || count < 1 || count > row.ChildCount) return;
        var mark = row.GetChild(count - 1);
        if (mark.Find("星") is { } star) star.SetActive(true);
        Runtime.Tweens.PunchScale(mark, new Vector3(0.4f, 0.4f, 0), 0.3f, vibrato: 4);
    }

    private GameObject? Board(string path) => 题板与选项?.Find(path);

    private ParticleEmitter? Particles(string path) => Board(path)?.GetComponent<ParticleEmitter>();
}
