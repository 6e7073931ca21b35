using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Vector3 = System.Numerics.Vector3;
using QuizGame.Client.net;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.home.fishing;

/// <summary>
/// The fishing pond of the home screen: cast a bait, wait for a bite, keep the line gauge between the limits while
/// the fish struggles, and sell the catch for coins the server credits. Waits and moves run in real time.
/// </summary>
[SuppressMessage("Naming", "CA1707", Justification = "Operation names are the game's own.")]
public sealed class FishingPond : Component
{
    /// <summary>Gauge height at which the fish gets away (up) or the line snaps (down).</summary>
    public const float Limit = 300;

    /// <summary>Why fishing failed.</summary>
    public const int GotAway = 1, Snapped = 2;

    /// <summary>The failure notices.</summary>
    public const string GotAwayText = "鱼跑了", SnappedText = "绳子被扯断了";

    // ---- scene references (found by their agreed names under the pond page when not set)

    /// <summary>Holds the failure notice "钓鱼失败" with its text "内容".</summary>
    public GameObject? 提示框 { get; set; }
    /// <summary>The bobber.</summary>
    public GameObject? 浮漂 { get; set; }
    /// <summary>Shown while a fish is on the line; its sound plays at some struggles.</summary>
    public GameObject? 上钩OBJ { get; set; }
    /// <summary>The line gauge: its local y is the line's tension.</summary>
    public GameObject? 拉杆 { get; set; }
    /// <summary>The cast button; active means no bait is out.</summary>
    public GameObject? 下饵按钮 { get; set; }
    /// <summary>One child per fish level, "1" to "10".</summary>
    public GameObject? 鱼类OBJ { get; set; }
    /// <summary>The catch display.</summary>
    public GameObject? 收获鱼OBJ { get; set; }
    /// <summary>Shown after a catch.</summary>
    public GameObject? 出售按钮 { get; set; }

    // ---- state

    /// <summary>The running bite check, or null.</summary>
    public Coroutine? Check { get; private set; }
    /// <summary>Bite probability a second of the running check; 0 when none runs.</summary>
    public float 当前上钩概率 { get; private set; }
    /// <summary>The running struggle, or null.</summary>
    public Coroutine? Fish { get; private set; }
    /// <summary>Level of the caught fish waiting to be sold; 0 when none.</summary>
    public int 待出售鱼等级 { get; private set; }
    /// <summary>Level of the fish on the line; 0 when none.</summary>
    public int 上钩鱼等级 { get; private set; }
    /// <summary>Stamina left to the fish on the line.</summary>
    public int 体力 { get; private set; }
    /// <summary>Struggles of the fish on the line so far.</summary>
    public int 挣扎次数 { get; private set; }

    private NetClient Net => NetClient.Of(Runtime);

    private GameObject? Page => GameObject;

    protected override void Awake()
    {
        提示框 ??= Page?.Find(FishingPaths.TipBox);
        浮漂 ??= Page?.Find(FishingPaths.Float);
        上钩OBJ ??= Page?.Find(FishingPaths.Hooked);
        拉杆 ??= Page?.Find(FishingPaths.Gauge);
        下饵按钮 ??= Page?.Find(FishingPaths.Bait);
        鱼类OBJ ??= Page?.Find(FishingPaths.Kinds);
        收获鱼OBJ ??= Page?.Find(FishingPaths.Catch);
        出售按钮 ??= Page?.Find(FishingPaths.Sell);
    }

    /// <summary>Whether a bait is out (the cast button is hidden).</summary>
    public bool BaitOut => 下饵按钮 is { ActiveInHierarchy: false };

    /// <summary>Whether the bait waits for a bite: out, with no fish on the line and no catch waiting to be sold.</summary>
    public bool WaitingForBite => BaitOut && 上钩鱼等级 == 0 && 待出售鱼等级 == 0 && 收获鱼OBJ is not { ActiveSelf: true };

    // ---- operations bound to the pond's controls

    /// <summary>Casts the bait: saves the minute, bounces the bobber and starts the check at 0.01 a second.</summary>
    public void 下饵()
    {
        Runtime.Store.SetInt(BaitClock.Key, BaitClock.MinutesSinceEpoch(Runtime.Clock.Now));
        if (浮漂 is { } bobber)
            Runtime.Tweens.PunchScale(bobber, new Vector3(0.5f), 1.5f, vibrato: 3, elasticity: 1).SetRealTime();
        StartCheck(BaitClock.FreshBait);
    }

    /// <summary>Pulls the rod: the gauge drops by 85 to 155 in 0.2 s, from wherever it is now.</summary>
    public void 拉鱼竿()
    {
        if (拉杆 is not { } gauge) return;
        Runtime.Tweens.Kill(gauge);
        float to = gauge.LocalY - Runtime.Random.Range(85f, 155f);
        Runtime.Tweens.MoveLocalY(gauge, to, 0.2f).SetRealTime();
        if (Runtime.Random.Value > 0.95f) gauge.GetComponent<AudioSource>()?.Play();
    }

    /// <summary>Sells the caught fish: "收获金币" with its price, then "金币校验"; the server's answer sets the coins shown.</summary>
    public void 出售鱼()
    {
        int level = 待出售鱼等级;
        if (FishLadder.Price(level) is { } price)
            Net.上传TCP操作(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(price));
        Net.上传TCP操作(TCP_opration.金币校验, "金币校验");
        Kind(level)?.SetActive(false);
        // One catch pays once: a second press before the display folds away sells nothing.
        待出售鱼等级 = 0;
    }

    // ---- the sequences

    /// <summary>Starts the bite check with <paramref name="上钩概率"/> a second, replacing any check running.</summary>
    public Coroutine StartCheck(float 上钩概率)
    {
        StopCheck();
        当前上钩概率 = 上钩概率;
        Check = StartCoroutine(check是否鱼上钩(上钩概率));
        return Check;
    }

    /// <summary>Stops the bite check if it runs.</summary>
    public void StopCheck()
    {
        if (Check is { } running) StopCoroutine(running);
        Check = null;
        当前上钩概率 = 0;
    }

    /// <summary>Once a second, a fish bites with probability <paramref name="上钩概率"/>.</summary>
    public IEnumerator check是否鱼上钩(float 上钩概率)
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(1);
            if (Runtime.Random.Value < 上钩概率)
            {
                Check = null;
                当前上钩概率 = 0;
                上钩();
                yield break;
            }
            Log.Message("check");
        }
    }

    /// <summary>A fish bites: its level comes from the ladder.</summary>
    public void 上钩() => 上钩(FishLadder.Draw(Runtime.Random));

    /// <summary>A fish of <paramref name="鱼等级"/> bites and starts to struggle.</summary>
    public void 上钩(int 鱼等级)
    {
        上钩OBJ?.SetActive(true);
        上钩鱼等级 = 鱼等级;
        体力 = FishLadder.Stamina(鱼等级);
        挣扎次数 = 0;
        if (Fish is { } old) StopCoroutine(old);
        Fish = StartCoroutine(鱼挣扎(鱼等级));
        Log.Message("上钩");
    }

    /// <summary>The fish tugs the line up until its stamina runs out.</summary>
    public IEnumerator 鱼挣扎(int level)
    {
        yield return new WaitForSecondsRealtime(2);
        体力 = FishLadder.Stamina(level);
        while (true)
        {
            挣扎次数++;
            if (浮漂 is { } bobber)
                Runtime.Tweens.PunchPosition(bobber, new Vector3(0, -40, 0), 0.2f, vibrato: 10, elasticity: 1).SetRealTime();
            if (Runtime.Random.Value > 0.85f) 上钩OBJ?.GetComponent<AudioSource>()?.Play();
            if (拉杆 is { } gauge)
            {
                Runtime.Tweens.Kill(gauge);
                int tug = Runtime.Random.Range(95, FishLadder.StrongestTug(level) + 1);
                Runtime.Tweens.MoveLocalY(gauge, gauge.LocalY + tug, 0.2f).SetRealTime();
            }
            yield return new WaitForSecondsRealtime(Runtime.Random.Range(0.2f, 1.3f));
            体力 -= Runtime.Random.Range(1, 8);
            if (体力 < 0)
            {
                Fish = null;
                抓到鱼(level);
                yield break;
            }
        }
    }

    /// <summary>The fish is landed: the catch display shows it and the sell button appears.</summary>
    public void 抓到鱼(int level)
    {
        ResetGauge();
        上钩OBJ?.SetActive(false);
        上钩鱼等级 = 0;
        收获鱼OBJ?.SetActive(true);
        Kind(level)?.SetActive(true);
        if (收获鱼OBJ is { } shown) shown.LocalScale = new Vector3(level == FishLadder.MaxLevel ? 1f : 0.5f);
        Log.Message("抓到鱼");
        待出售鱼等级 = level;
        出售按钮?.SetActive(true);
    }

    /// <summary>The fish got away (1) or the line snapped (2): a notice, and the pond is idle again.</summary>
    public void 钓鱼失败(int 原因)
    {
        ResetGauge();
        if (Fish is { } running) StopCoroutine(running);
        Fish = null;
        if (原因 is GotAway or Snapped && 提示框?.Find("钓鱼失败") is { } notice)
        {
            notice.SetActive(true);
            if (notice.Find("内容")?.GetComponent<Text>() is { } text) text.Value = 原因 == Snapped ? SnappedText : GotAwayText;
        }
        上钩OBJ?.SetActive(false);
        上钩鱼等级 = 0;
        下饵按钮?.SetActive(true);
        Log.Message("钓鱼失败" + 原因.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (拉杆 is not { } gauge) return;
        if (gauge.LocalY <= -Limit) 钓鱼失败(Snapped);
        if (gauge.LocalY >= Limit) 钓鱼失败(GotAway);
    }

    // A move still running would carry the gauge on from where it was before the reset.
    private void ResetGauge()
    {
        if (拉杆 is not { } gauge) return;
        Runtime.Tweens.Kill(gauge);
        gauge.LocalPosition = Vector3.Zero;
    }

    private GameObject? Kind(int level) =>
        鱼类OBJ?.Find(level.ToString(CultureInfo.InvariantCulture));
}
