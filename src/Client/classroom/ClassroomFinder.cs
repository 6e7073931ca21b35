using System.Collections;
using System.Globalization;
using System.Net;
using QuizGame.Client.net;
using QuizGame.Client.startup;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using QuizGame.Engine.UI;

namespace QuizGame.Client.classroom;

/// <summary>
/// The classroom finder's controller: listens for classes for a few seconds, then joins the only one, lets the child
/// pick among several, or asks for the join code on the teacher's screen, saying why nothing was found. A code is
/// matched against what was heard, and when nothing matches the finder asks again by broadcast, which reaches the
/// teacher's computer where multicast is blocked. The address can be typed as ever.
/// </summary>
public sealed class ClassroomFinder : Component
{
    /// <summary>Seconds of the fade into the first scene once a class is chosen.</summary>
    public const float JoinFade = 0.5f;

    /// <summary>Real seconds between two questions of one search.</summary>
    public const float AskInterval = 1f;

    private IClassroomBrowser? _browser;
    private Coroutine? _search;

    /// <summary>What the finder is doing.</summary>
    public FinderState State { get; private set; }

    /// <summary>The class being joined, once one is.</summary>
    public IPEndPoint? Joining { get; private set; }

    private ClassroomFinding Finding => ClassroomFinding.Of(Runtime);

    protected override void Start()
    {
        Runtime.Screen.TargetFrameRate = 60;
        Runtime.Screen.Orientation = Engine.Host.ScreenOrientation.Portrait;
        if (Part<ClassPicker>(ClassroomPaths.Picker) is { } picker) picker.Picked = Join;
        if (Part<JoinCodeEntry>(ClassroomPaths.CodeCard) is { } code) code.Entered = MatchCode;
        if (Part<AddressEntry>(ClassroomPaths.AddressCard) is { } address) address.Entered = server => Join(server, null);
        OnClick(ClassroomPaths.SearchAgain, Search);
        OnClick(ClassroomPaths.TypeAddress, ShowAddress);
        OnClick(ClassroomPaths.TypeCode, () => ShowCode(null));
        OnClick(ClassroomPaths.PlayAlone, PlayAlone);
        // Playing alone means the server embedded in this game; a child whose settings name a server has none.
        Canvas(ClassroomPaths.PlayAlone)?.SetActive(NetClient.Of(Runtime).Settings.Server is null);
        Search();
    }

    /// <summary>Listens anew, forgetting nothing heard before; a join code given at start is looked for at the end.</summary>
    public void Search()
    {
        if (State == FinderState.Joining) return;
        if (_search is not null) StopCoroutine(_search);
        _browser ??= StartBrowser();
        _search = StartCoroutine(Listen());
    }

    private IClassroomBrowser StartBrowser()
    {
        var browser = Finding.NewBrowser(Runtime);
        browser.Start();
        return browser;
    }

    private IEnumerator Listen()
    {
        State = FinderState.Searching;
        ShowOnly(null);
        Say("正在寻找班级…", searching: true);
        double end = Time.RealtimeSinceStartup + Finding.BrowseSeconds;
        double nextAsk = Time.RealtimeSinceStartup + AskInterval;
        while (Time.RealtimeSinceStartup < end && _browser!.Problem is null)
        {
            if (Time.RealtimeSinceStartup >= nextAsk)
            {
                _browser.Ask();
                nextAsk += AskInterval;
            }
            yield return null;
        }
        _search = null;
        Decide();
    }

    private void Decide()
    {
        var found = _browser!.Found;
        string? code = NetClient.Of(Runtime).Settings.JoinCode;
        if (code is not null)
        {
            MatchCode(code);
            return;
        }
        if (found.Count == 1)
        {
            Join(found[0]);
            return;
        }
        if (found.Count > 1)
        {
            ShowPicker(found, "找到了好几个班级，点一下你的班级");
            return;
        }
        ShowCode(NoneFound());
    }

    // Why nothing was heard, in words a child can read out to the teacher.
    private string NoneFound() => _browser!.Problem is { } problem
        ? problem + "，所以找不到班级。请输入老师屏幕上的加入码，或者地址。"
        : "附近没有找到班级：也许老师还没有开班级，或者网络挡住了寻找班级的消息。请输入老师屏幕上的加入码。";

    /// <summary>Joins the class whose code is <paramref name="code"/>, asking again by broadcast when no class heard so far has it.</summary>
    public void MatchCode(string code)
    {
        if (State == FinderState.Joining) return;
        var matches = Matching(code);
        if (matches.Count == 1) Join(matches[0]);
        else if (matches.Count > 1) ShowPicker(matches, $"加入码 {code} 有好几个班级，点一下你的班级");
        else
        {
            if (_search is not null) StopCoroutine(_search);
            _search = StartCoroutine(LookForCode(code));
        }
    }

    private List<FoundClass> Matching(string code) => [.. _browser!.Found.Where(c => c.Code == code)];

    private IEnumerator LookForCode(string code)
    {
        State = FinderState.Searching;
        ShowOnly(null);
        Say($"正在找加入码是 {code} 的班级…", searching: true);
        _browser!.AskByBroadcast();
        _browser.Ask();
        double end = Time.RealtimeSinceStartup + Finding.FallbackSeconds;
        while (Time.RealtimeSinceStartup < end && Matching(code).Count == 0)
            yield return null;
        _search = null;
        var matches = Matching(code);
        if (matches.Count == 1) Join(matches[0]);
        else if (matches.Count > 1) ShowPicker(matches, $"加入码 {code} 有好几个班级，点一下你的班级");
        else
        {
            int heard = _browser.Found.Count;
            string why = heard == 0
                ? $"没有找到加入码是 {code} 的班级：这台电脑收不到任何班级的消息，网络可能挡住了寻找。请输入老师屏幕上的地址。"
                : $"没有找到加入码是 {code} 的班级：找到的 {heard.ToString(CultureInfo.InvariantCulture)} 个班级都不是这个加入码，请再看看老师的屏幕。";
            Runtime.Log.Message($"classroom finder: no class has join code {code} ({heard} heard)");
            ShowCode(why);
        }
    }

    private void ShowPicker(IReadOnlyList<FoundClass> classes, string hint)
    {
        State = FinderState.Picking;
        ShowOnly(ClassroomPaths.Picker);
        Say(hint, searching: false);
        Part<ClassPicker>(ClassroomPaths.Picker)?.Show(classes);
    }

    private void ShowCode(string? why)
    {
        State = FinderState.EnteringCode;
        ShowOnly(ClassroomPaths.CodeCard);
        Say(why ?? "输入老师屏幕上的加入码", searching: false, problem: why is not null);
        Part<JoinCodeEntry>(ClassroomPaths.CodeCard)?.Clear();
    }

    private void ShowAddress()
    {
        if (State == FinderState.Joining) return;
        if (_search is not null)
        {
            StopCoroutine(_search);
            _search = null;
        }
        State = FinderState.EnteringAddress;
        ShowOnly(ClassroomPaths.AddressCard);
        Say("输入老师屏幕上的地址", searching: false);
    }

    private void Join(FoundClass found) => Join(found.Server, found.Name);

    private void Join(IPEndPoint server, string? name)
    {
        if (State == FinderState.Joining) return;
        if (_search is not null) StopCoroutine(_search);
        State = FinderState.Joining;
        Joining = server;
        ShowOnly(null);
        Say(name is null ? $"正在连接 {server}…" : $"正在加入「{name}」…", searching: true);
        ClassroomJoin.Apply(Runtime, server, name);
        Runtime.Scenes.LoadSceneWithFade(pre_loading.SceneName, JoinFade);
    }

    private void PlayAlone()
    {
        if (State == FinderState.Joining) return;
        State = FinderState.Joining;
        NetClient.Of(Runtime).Settings = NetClient.Of(Runtime).Settings with { FindClassroom = false, JoinCode = null };
        ClassroomFinding.Of(Runtime).Joined = true;
        Runtime.Scenes.LoadSceneWithFade(pre_loading.SceneName, JoinFade);
    }

    private void Say(string text, bool searching, bool problem = false)
    {
        if (Canvas(ClassroomPaths.Status) is not { } status) return;
        if (status.GetComponent<Text>() is { } line)
        {
            line.Value = text;
            line.Color = problem ? QuizGame.Client.content.Palette.Wrong : QuizGame.Client.content.Palette.Ink;
        }
        if (status.GetComponent<QuizGame.Client.content.Pulse>() is { } pulse)
        {
            if (searching && home.settings.EffectsSetting.IsOn(Runtime.Store)) pulse.ResumeMotion();
            else pulse.PauseMotion();
        }
        Canvas(ClassroomPaths.Searching)?.SetActive(searching);
        // While it listens there is nothing to press but "再找一次" and the ways out.
        Canvas(ClassroomPaths.SearchAgain)?.SetActive(!searching);
        Canvas(ClassroomPaths.TypeAddress)?.SetActive(!searching && State != FinderState.EnteringAddress);
        Canvas(ClassroomPaths.TypeCode)?.SetActive(!searching && State == FinderState.EnteringAddress);
    }

    private void ShowOnly(string? card)
    {
        foreach (string name in new[] { ClassroomPaths.Picker, ClassroomPaths.CodeCard, ClassroomPaths.AddressCard })
            Canvas(name)?.SetActive(name == card);
    }

    private GameObject? Canvas(string path) => Runtime.Find("Canvas")?.Find(path);

    private T? Part<T>(string path) where T : Component => Canvas(path)?.GetComponent<T>();

    private void OnClick(string path, Action action) => Canvas(path)?.GetComponent<Button>()?.OnClick.AddListener(action);

    protected override void OnDestroy() => _browser?.Dispose();
}

/// <summary>What the classroom finder is doing.</summary>
public enum FinderState
{
    /// <summary>Listening for classes, or for the one with a code.</summary>
    Searching,
    /// <summary>Several classes heard: the child picks one.</summary>
    Picking,
    /// <summary>None heard, or the code matched none: the child types the join code.</summary>
    EnteringCode,
    /// <summary>The child types the teacher's address.</summary>
    EnteringAddress,
    /// <summary>A class or an address was chosen: the first scene loads.</summary>
    Joining,
}
