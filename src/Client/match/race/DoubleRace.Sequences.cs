using System.Collections;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Timing;
using QuizGame.Engine.UI;
using 序列化统一;
using Vector3 = System.Numerics.Vector3;

namespace QuizGame.Client.match.race;

// The timed sequences of the race: questions, fruit, the low-health warnings, and both ends.
public partial class DoubleRace
{
    /// <summary>The vignette's colour while it pulses red.</summary>
    public static readonly Rgba PulseColour = new(255, 128, 128);

    /// <summary>Vignette intensity once a warning is over.</summary>
    public const float RestingVignette = 0.085f;

    /// <summary>After <paramref name="delay"/> real seconds, a new sum: a + b or a − b with a in [1, 30).</summary>
    public IEnumerator 出题(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        _judged = false;
        作答_10 = 0;
        作答_1 = 0;
        if (题板?.Find("作答")?.GetComponent<Text>() is { } typed)
        {
            typed.Value = "";
            typed.Color = QuizGame.Client.content.Palette.Ink;
        }
        题板?.Find("对勾")?.SetActive(false);
        Ask(RaceQuestion.Next(Runtime.Random));
    }

    /// <summary>A light tick on each of the seconds before the first question.</summary>
    public IEnumerator StartTicks(int ticks)
    {
        for (int i = 0; i < ticks; i++)
        {
            yield return new WaitForSecondsRealtime(1);
            CanvasSound(RacePaths.CountdownTick)?.Play();
        }
    }

    /// <summary>Puts <paramref name="question"/> on the board and starts its clock.</summary>
    internal void Ask(RaceQuestion question)
    {
        choice = question.Choice;
        答案 = question.Answer;
        if (题板?.Find("题目")?.GetComponent<Text>() is { } text)
        {
            text.Value = question.Text;
            TextFit.FitLine(text, QuestionFontSize, 56);
            Runtime.Tweens.PunchScale(text.GameObject, new Vector3(0.15f), 0.25f);
        }
        begin = Runtime.Clock.Now;
        _boardCountsFrom = Time.RealtimeSinceStartup + FreshBoard.IgnoreSeconds;
    }

    /// <summary>After <paramref name="delay"/> real seconds a fruit, shared with the opponent, then the next at a growing rate.</summary>
    public IEnumerator 丢出水果(float delay)
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(delay);
            double m = (Runtime.Clock.Now - beging_total).TotalMinutes + 0.1;
            float x = Runtime.Random.Range(SpawnMin, SpawnMax);
            float 波数 = FruitSpeed(m);
            if (ThrowsFruit)
            {
                ShareFruit(x, 波数);
                生成一个水果(x, 波数);
            }
            delay = NextFruitDelay(m);
        }
    }

    /// <summary>Whether this client throws the fruit; in a race of two both do, and each fruit falls on both screens.</summary>
    protected virtual bool ThrowsFruit => true;

    /// <summary>Falling speed of a fruit thrown <paramref name="m"/> minutes (plus 0.1) into the match.</summary>
    public virtual float FruitSpeed(double m) => (float)(m * 0.02 + 0.052);

    /// <summary>Pause before the next fruit, <paramref name="m"/> minutes (plus 0.1) into the match.</summary>
    public virtual float NextFruitDelay(double m) => (float)(1.35 / m + 0.85);

    /// <summary>Tells the opponent's client of a thrown fruit.</summary>
    protected virtual void ShareFruit(float x, float 波数)
    {
        var message = new 球球赛 { 类型 = 球球赛枚举.生成一个水果, x = x, 波数 = 波数 };
        SafeSend(() => Net.上传TCP操作(TCP_opration.技能, "指令", JsonRecords.ToJson(message)));
    }

    /// <summary>The heartbeat for 15 real seconds, then the vignette rests again.</summary>
    public IEnumerator 心跳f()
    {
        心跳?.Play();
        yield return new WaitForSecondsRealtime(15);
        心跳?.Stop();
        StopCoroutine(Turnred);
        Turnred = null;
        if (Vig is not null)
        {
            Vig.VignetteColor = Rgba.Black;
            Vig.VignetteIntensity = RestingVignette;
        }
    }

    /// <summary>Starts the red pulse; one pulse runs at a time, so a newer one replaces the last.</summary>
    protected void StartPulse(float delay, bool rising)
    {
        StopCoroutine(Turnred);
        Turnred = StartCoroutine(变红(delay, rising));
    }

    /// <summary>The red pulse: the vignette's intensity goes between about 0.135 and 0.22 in steps of 0.008 every 0.1 s.</summary>
    public IEnumerator 变红(float delay, bool 正向)
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(delay);
            if (Vig is null) yield break;
            Vig.VignetteColor = PulseColour;
            float v = Vig.VignetteIntensity;
            if (正向 && v <= 0.21f)
            {
                Vig.VignetteIntensity = v + 0.008f;
            }
            else
            {
                float next = 正向 ? v + 0.008f : v - 0.008f;
                Vig.VignetteIntensity = next;
                正向 = next <= 0.135f;
            }
            delay = 0.1f;
        }
    }

    /// <summary>Every 30 real seconds, while health stays low, the warning comes again.</summary>
    public IEnumerator 再次检查生命值()
    {
        yield return new WaitForSecondsRealtime(30);
        if (生命值 > WarningHealth) yield break;
        StartCoroutine(心跳f());
        StartPulse(0, true);
        StartCoroutine(再次检查生命值());
    }

    /// <summary>The push buttons cool down for half a real second.</summary>
    public IEnumerator CD()
    {
        yield return new WaitForSecondsRealtime(0.5);
        CDlock = false;
    }

    // ---- the ends

    /// <summary>This player lost by <paramref name="name"/>: everything stops, the opponent is told, the game slows down.</summary>
    public virtual void 失败流程(string name)
    {
        if (已胜利 && !平局 && TiesOnSimultaneousDefeat && Time.RealtimeSinceStartup - _wonAt <= TieWindowSeconds)
        {
            // Felled within a moment of the opponent's fall: both fell at once. The opponent hears it, and ties too.
            SendDefeat(name);
            Tie();
            return;
        }
        if (已胜利 || 已结束) return;
        已结束 = true;
        StopEverything();
        SendDefeat(name);
        Runtime.Time.TimeScale = 0.3;
        StartCoroutine(失败流程2());
    }

    /// <summary>
    /// Both racers fell at once: nobody wins, nothing is reported (the server pays no one whose own fall it saw), and
    /// a draw card slides in where the defeat or the victory would have.
    /// </summary>
    protected void Tie()
    {
        if (平局) return;
        平局 = true;
        已胜利 = false;
        已结束 = true;
        StopEverything();
        Runtime.Time.TimeScale = 0.3;
        if (失败 is { } defeat) defeat.SetActive(false);
        if (胜利 is { } victory) victory.SetActive(false);
        StartCoroutine(平局流程());
    }

    /// <summary>After 1.5 real seconds the draw card slides in; its button leads back to the lobby.</summary>
    public IEnumerator 平局流程()
    {
        yield return new WaitForSecondsRealtime(1.5);
        Runtime.Time.TimeScale = 1;
        RemoveFalling();
        if (平局面板 is not { } panel) yield break;
        panel.SetActive(true);
        Runtime.Tweens.MoveLocalY(panel, 0, 1.5f).SetEase(QuizGame.Engine.Tweens.Ease.OutBack);
    }

    /// <summary>Tells the opponent how this player lost.</summary>
    protected virtual void SendDefeat(string name) => SafeSend(() => Net.上传TCP操作(TCP_opration.技能, name));

    /// <summary>Stops the music and every sequence of the controller and plays the board's end sound.</summary>
    protected void StopEverything()
    {
        Leave?.Hide();
        音乐夜晚?.Stop();
        音乐白天?.Stop();
        题板?.GetComponent<QuizGame.Engine.Audio.AudioSource>()?.Play();
        StopAllCoroutines();
        Turnred = null;
    }

    /// <summary>After 1.5 real seconds the defeat panel slides in and the picture fades to grey.</summary>
    public IEnumerator 失败流程2()
    {
        yield return new WaitForSecondsRealtime(1.5);
        Runtime.Time.TimeScale = 1;
        RemoveFalling();
        if (失败 is not { } panel) yield break;
        panel.SetActive(true);
        Runtime.Tweens.MoveLocalY(panel, 0, 1.5f).SetEase(QuizGame.Engine.Tweens.Ease.OutBack).OnComplete(() =>
        {
            panel.GetComponent<QuizGame.Engine.Audio.AudioSource>()?.Play();
            开始失败变灰白 = true;
            DefeatShown(panel);
        });
    }

    /// <summary>Called once the defeat panel is in place.</summary>
    protected virtual void DefeatShown(QuizGame.Engine.Scenes.GameObject panel) { }

    /// <summary>The opponent lost by <paramref name="name"/>: its final blow shows, then the victory.</summary>
    public void 胜利流程(string name) => Win(name, 对手的角色?.LocalPosition ?? Vector3.Zero);

    /// <summary>The last opponent, standing at <paramref name="loserAt"/>, lost by <paramref name="name"/>.</summary>
    protected void Win(string name, Vector3 loserAt)
    {
        if (已结束) return;
        已胜利 = true;
        已结束 = true;
        // An opponent who left cannot have fallen at the same moment as this player.
        _wonAt = name == RacePaths.LeftName ? double.NegativeInfinity : Time.RealtimeSinceStartup;
        StopEverything();
        ShowFinalBlow(name, loserAt);
        Runtime.Time.TimeScale = 0.3;
        StartCoroutine(胜利流程2());
    }

    /// <summary>Fruits burst around a loser by fruit, a bomb bursts on a loser by bomb, a wrong answer shows nothing.</summary>
    protected void ShowFinalBlow(string name, Vector3 loserAt)
    {
        if (name == RacePaths.FruitName)
        {
            foreach (var o in FallingObjects())
            {
                if (o.Name != RacePaths.FruitName) continue;
                var d = new System.Numerics.Vector2(o.LocalPosition.X - loserAt.X, o.LocalPosition.Y - loserAt.Y);
                if (d.Length() < FinalBlowRadius) o.GetComponent<object_rain>()?.击中();
            }
        }
        else if (name == RacePaths.BombName && DropBomb(loserAt, 0) is { } bomb)
        {
            bomb.GetComponent<object_rain>()?.击中();
        }
    }

    /// <summary>
    /// Reports the win once no fall of this player has made it a draw, then after 1.5 real seconds the victory panel
    /// slides in and its clip plays.
    /// </summary>
    public IEnumerator 胜利流程2()
    {
        float wait = TiesOnSimultaneousDefeat && double.IsFinite(_wonAt) ? TieWindowSeconds : 0;
        if (wait > 0) yield return new WaitForSecondsRealtime(wait);
        ReportVictory();
        yield return new WaitForSecondsRealtime(1.5 - wait);
        Runtime.Time.TimeScale = 1;
        RemoveFalling();
        if (胜利 is not { } panel) yield break;
        panel.SetActive(true);
        // The panel slides in with the clip's first picture on it, never as an empty white card; it plays once in place.
        if (panel.Find(RacePaths.ClipName) is { } still)
        {
            still.SetActive(true);
            still.GetComponent<VideoPlayer>()?.Stop();
        }
        foreach (var character in new[] { 我的角色, 对手的角色 })
            if (character is not null) Runtime.Tweens.Scale(character, 0f, 0.3f);
        Runtime.Tweens.MoveLocalY(panel, 0, 1.5f).SetEase(QuizGame.Engine.Tweens.Ease.OutBack).OnComplete(() =>
        {
            panel.GetComponent<QuizGame.Engine.Audio.AudioSource>()?.Play();
            if (panel.Find(RacePaths.ClipName) is not { } clip) return;
            clip.SetActive(true);
            if (clip.GetComponent<VideoPlayer>() is { } player)
            {
                player.LoopPointReached.AddListener(() => 回到大厅(player));
                player.Play();
            }
        });
    }

    /// <summary>The winner's report: 39 coins for me alone.</summary>
    protected virtual void ReportVictory() =>
        SafeSend(() => Net.上传一个比赛结果(TCP_opration.上传一个比赛结果, JsonRecords.ToJson(Prize), [Net.OwnId ?? ""]));

    /// <summary>Removes every falling object.</summary>
    protected void RemoveFalling()
    {
        foreach (var o in FallingObjects()) Runtime.Destroy(o);
    }
}
