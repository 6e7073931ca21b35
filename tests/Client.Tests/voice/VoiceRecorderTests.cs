using QuizGame.Client.lobby.chat;
using QuizGame.Client.net;
using QuizGame.Client.content;
using QuizGame.Client.Tests.net;
using QuizGame.Client.voice;
using QuizGame.Client.voice.content;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Host;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;
using 序列化统一;
using Vector2 = System.Numerics.Vector2;

namespace QuizGame.Client.Tests.voice;

/// <summary>A microphone whose capture is a known signal, the full requested length at once.</summary>
public sealed class SignalMicrophone(bool present = true) : IMicrophoneInput
{
    /// <summary>
    /// Empty until the first successful Start, and replaced by a new array on each later one.
    /// </summary>
    private float[] _captured = [];

    /// <summary>The first samples of every capture: both zeros and values outside -1..1, which must cross exactly.</summary>
    public static readonly float[] Head = [-0f, 0f, 3.5f, -7.25f, 1e-30f, float.Epsilon];

    /// <summary>
    /// An empty list is how a missing microphone shows itself; Start then also returns false.
    /// </summary>
    public IReadOnlyList<string> Devices => present ? ["测试麦克风"] : [];
    public int Starts { get; private set; }

    public bool Start(string? device, bool loop, int lengthSeconds, int frequency)
    {
        if (!present) return false;
        Starts++;
        // The whole buffer is ready at once: 15 seconds at 14700 per second would give 220500
        // samples, however long the button is held.
        _captured = new float[lengthSeconds * frequency];
        for (int i = 0; i < _captured.Length; i++) _captured[i] = (float)(0.5 * Math.Sin(i / 7.0));
        // Copied after the sine, which would otherwise overwrite these values. The buffer must
        // hold at least as many samples as Head.
        Head.CopyTo(_captured, 0);
        return true;
    }

    public bool IsRecording(string? device) => false;
    /// <summary>
    /// Reports the end of the buffer straight away, so the number of samples sent in the tests
    /// follows from the time held, not from this position.
    /// </summary>
    public int Position(string? device) => _captured.Length;
    public void End(string? device) { }
    public float[] Captured => _captured;
}

/// <summary>The recorder, its press button and the bubbles, over an in-memory link.</summary>
public sealed class VoiceRecorderTests : IDisposable
{
    private const string Me = "ME#00000001";
    private readonly MemoryLinkFixture _link;
    private readonly GameObject _canvas;
    private readonly GameObject _box;
    private readonly GameObject _bubble;

    /// <summary>
    /// The test runner builds the class through this public constructor; the private one lets a
    /// test make a second fixture with another microphone.
    /// </summary>
    public VoiceRecorderTests() : this(new SignalMicrophone()) { }

    private VoiceRecorderTests(IMicrophoneInput microphone)
    {
        _link = new MemoryLinkFixture(microphone);
        _link.Net.我的个人信息 = new 全部信息 { _id = Me, 昵称 = "我", 头像链接 = "5", 头衔 = "天真无邪" };
        _link.Runtime.Advance(1.0 / 60);
        _canvas = LookKit.CanvasRoot(_link.Runtime.Scenes.ActiveScene);
        _box = LookKit.Child(_canvas, "聊天框", new Vector2(0, 300), new Vector2(900, 900));
        _bubble = LookKit.Child(_canvas, "我的语音消息", Vector2.Zero, new Vector2(800, 150));
        _bubble.AddComponent<AudioSource>();
        LookKit.Child(_bubble, "头像", Vector2.Zero, new Vector2(100, 100));
        LookKit.Button(_bubble, "Button", "", Vector2.Zero, Rgba.White, new Vector2(300, 100));
        // The template stays inactive and outside the chat box, so the box's children are only the
        // bubbles that presses have added.
        _bubble.SetActive(false);
    }

    public void Dispose() => _link.Dispose();

    private GetVoice Recorder(string target, string name = VoicePaths.RecordButton)
    {
        var voice = VoiceContent.RecordButton(_canvas, name, "说话", new Vector2(0, -800), Rgba.White, target, _box, _bubble);
        // One frame lets the new component start before a test presses it or reads the log.
        _link.Runtime.Advance(1.0 / 60);
        return voice;
    }

    /// <summary>
    /// Holding time is runtime time, not real time. The release gets a frame of its own to be
    /// handled, and only then is the delivery awaited, so callers can read the message and history
    /// straight away.
    /// </summary>
    private void Hold(GetVoice voice, double seconds)
    {
        var at = _link.Runtime.CanvasPositionOf(voice.GameObject.Find(VoiceContent.Press)!);
        _link.Runtime.PointerDown(at);
        _link.Runtime.Advance(seconds);
        _link.Runtime.PointerUp(at);
        _link.Runtime.Advance(1.0 / 60);
        Delivered(voice);
    }

    /// <summary>Waits, without running frames, until the recording's send and history write are done.</summary>
    private static void Delivered(GetVoice voice) =>
        MemoryLinkFixture.WaitUntil(() => voice.LastDelivery.IsCompleted);

    /// <summary>
    /// Skips messages of other kinds that the client has sent, so call it only after a press that
    /// should produce a voice message.
    /// </summary>
    private TCP消息 Voice()
    {
        while (true)
        {
            var message = _link.Receive();
            if (message.操作类型 is TCP_opration.私聊消息 or TCP_opration.公开消息) return message;
        }
    }

    private bool Logged(string text)
    {
        // Searches under the lock that guards the shared list of entries.
        lock (_link.Entries) return _link.Entries.Any(e => e.Condition.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// Time is rounded up to whole seconds and each is worth 14700 samples: 2.01 s becomes "3" and
    /// 44100, while an exact 10 stays 10. The last row is named "16", yet its samples stop at 15 ×
    /// 14700 = 220500.
    /// </summary>
    public static TheoryData<double, string, bool, string, int, bool> Presses => new()
    {
        // seconds held, target, in a team, operation name, samples sent, own bubble shown
        { 0.3, "大厅", false, "1", 14700, true },
        { 2.01, "房间", false, "3", 44100, false },
        { 10, "队伍", true, "10", 147000, false },
        { 15.4, "阵营", false, "16", 220500, true },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_public_press_sends_its_whole_seconds_of_samples_to_the_target_with_the_team_list(
        double seconds, string target, bool inTeam, string name, int count, bool bubble)
    {
        if (inTeam)
        {
            _link.Net.队伍里的玩家们["T1"] = new 公开信息("T1");
            _link.Net.队伍里的玩家们[Me] = new 公开信息(Me);
        }
        var voice = Recorder(target);

        Hold(voice, seconds);

        var sent = Voice();
        Assert.Equal((TCP_opration.公开消息, name, target, Me), (sent.操作类型, sent.操作名称, sent.接收消息的ID, sent.发出消息的ID));
        // The team list is sent whatever the target is, in the order the members were added and
        // with the sender included; without a team it is an empty array.
        Assert.Equal(inTeam ? "[\"T1\",\"" + Me + "\"]" : "[]", sent.参数1);
        Assert.Equal(count, sent.参数2!.Length);
        Assert.Equal(string.Join(" ", VoicePayload.ToStrings(SignalMicrophone.Head)), string.Join(" ", sent.参数2[..SignalMicrophone.Head.Length]));
        // Each sample travels as its 32 bits read as a signed integer. Negative zero has only the
        // sign bit set, hence -2147483648, while plain zero is 0, so the two stay distinct.
        Assert.Equal("-2147483648 0", string.Join(" ", sent.参数2[..2]));
        Assert.Equal(seconds > 15, Logged("最大录制15秒的语音消息"));
        Assert.Equal(bubble ? 1 : 0, _box.ChildCount);
        if (bubble)
        {
            var shown = _box.GetChild(0);
            Assert.Equal(name + " '", shown.Find("Button/Text")!.GetComponent<Text>()!.Value);
            // The bubble's clip keeps the full capture buffer, even where a press of 0.3 s sent
            // only 14700 samples.
            Assert.Equal(VoicePayload.MaxSamples, shown.Find("Button")!.GetComponent<AudioSource>()!.Clip!.LengthSamples);
        }
        // The icon is tinted only while recording, and the button rests at its recorded scale.
        Assert.Equal(Rgba.White, voice.GameObject.Find(GetVoice.Icon)!.GetComponent<Image>()!.Color);
        Assert.Equal(1.53f, voice.GameObject.LocalScale.X);
    }

    [Fact]
    public void A_private_press_goes_to_the_friend_named_by_the_page_echoes_on_the_page_and_is_kept_whole()
    {
        // The page's name is the friend's id, and the recorder takes the receiver of a private
        // message from it.
        var page = LookKit.Child(_canvas, "FRIEND#1", Vector2.Zero, new Vector2(1000, 1600));
        var messages = LookKit.Child(page, "消息列表", Vector2.Zero, new Vector2(900, 1200));
        var button = LookKit.Button(page, GetVoice.Decorations, "", new Vector2(0, -600), Rgba.White, new Vector2(200, 200));
        var decorations = button.GameObject;
        // The button's label is detached so that child index and decoration name agree from 0 to
        // 10. ToList takes a copy first, because SetParent changes the collection being walked.
        foreach (var label in decorations.Children.ToList()) label.SetParent(null);
        for (int i = 0; i < 11; i++) LookKit.Child(decorations, i.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(200, 200));
        foreach (string background in new[] { "3", "4", "5" }) LookKit.Child(page, background, Vector2.Zero, new Vector2(10, 10));
        var voice = page.AddComponent<GetVoice>();
        (voice.发送对象, voice.私聊的聊天框, voice.我的语音消息) = (GetVoice.PrivateTarget, messages, _bubble);
        button.GameObject.AddComponent<press_to_recordVoice>();
        _link.Runtime.Advance(1.0 / 60);

        Assert.InRange(voice.i, 0, 10);
        // Exactly one of the eleven decorations may be active, and below exactly one of the three
        // backgrounds.
        Assert.Equal([voice.i], Enumerable.Range(0, 11).Where(i => decorations.GetChild(i).ActiveSelf));
        Assert.InRange(voice.p, 3, 5);
        Assert.Equal(voice.p.ToString(System.Globalization.CultureInfo.InvariantCulture), Assert.Single(new[] { "3", "4", "5" }, b => page.Find(b)!.ActiveSelf));

        var at = _link.Runtime.CanvasPositionOf(button.GameObject);
        _link.Runtime.PointerDown(at);
        _link.Runtime.Advance(1.5);
        Assert.True(voice.rotate);
        // The angle has to be read before the release, while the recording is still turning the
        // decoration.
        Assert.NotEqual(0f, decorations.GetChild(voice.i).LocalEulerAngles.Z);
        _link.Runtime.PointerUp(at);
        _link.Runtime.Advance(1.0 / 60);
        Delivered(voice);

        var sent = Voice();
        Assert.Equal((TCP_opration.私聊消息, "2", "FRIEND#1"), (sent.操作类型, sent.操作名称, sent.接收消息的ID));
        // A private message carries the sender's public record here, where a public one carries
        // the team list.
        Assert.Equal(Me, JsonRecords.FromJson<公开信息>(sent.参数1!)._id);
        Assert.Equal(2 * 14700, sent.参数2!.Length);
        Assert.True(Logged("开始私聊录音"));
        Assert.False(voice.rotate);
        Assert.Equal(1.7f, decorations.GetChild(voice.i).LocalScale.X);
        Assert.Equal("2 '", Assert.Single(messages.Children).Find("Button/Text")!.GetComponent<Text>()!.Value);

        // The own copy keeps the whole capture buffer, and reads back bit for bit.
        var entry = Assert.Single(_link.Net.读取本地聊天记录("FRIEND#1"));
        Assert.True(entry.我发出的消息);
        Assert.Equal(("5", "天真无邪", "2"), (entry.头像链接, entry.头衔, entry.录制时间));
        Assert.Equal(VoicePayload.MaxSamples, entry.一条消息!.Length);
        // Compared as bits, because float equality treats -0 and 0 as the same and would miss a
        // lost sign.
        Assert.Equal(SignalMicrophone.Head.Select(BitConverter.SingleToInt32Bits), entry.一条消息[..SignalMicrophone.Head.Length].Select(BitConverter.SingleToInt32Bits));

        // The back button folds the page away and leaves no chat partner open.
        _link.Net.目前打开的聊天对象 = "FRIEND#1";
        voice.收起好友私聊页面();
        _link.Runtime.Advance(0.4);
        Assert.Equal("无", _link.Net.目前打开的聊天对象);
        // The page shrinks over time, so its scale is read after 0.4 s and compared to three
        // decimals.
        Assert.Equal(0f, page.LocalScale.X, 3);
    }

    [Fact]
    public void The_play_button_of_a_bubble_plays_its_clip()
    {
        var voice = Recorder("大厅");
        Hold(voice, 0.5);
        _link.Runtime.Advance(1.0 / 60);
        var play = _box.GetChild(0).Find("Button")!;
        var audio = (SilentAudioOutput)_link.Runtime.Audio;
        // Clips played before the click are counted first, so only the click's own effect is
        // measured.
        int before = audio.Played.Count;

        var at = _link.Runtime.CanvasPositionOf(play);
        _link.Runtime.PointerDown(at);
        // Press and release come without a frame between or after them, so the clip must start
        // while the release itself is handled.
        _link.Runtime.PointerUp(at);

        Assert.Equal(before + 1, audio.Played.Count);
        Assert.Equal(VoiceClips.ClipName, audio.Played[^1].Clip.Name);
    }

    [Fact]
    public void Without_a_microphone_the_recorder_says_so_and_a_press_sends_nothing()
    {
        // This second fixture has its own link and canvas; the one built by the test runner keeps
        // its microphone and plays no part.
        using var quiet = new VoiceRecorderTests(new SignalMicrophone(present: false));
        var voice = quiet.Recorder("大厅");
        Assert.True(quiet.Logged("设备没有麦克风"));
        Assert.Null(voice.aud);

        quiet.Hold(voice, 1);

        // Null after 200 ms of waiting means that no message at all was sent, not just no voice
        // message.
        Assert.Null(quiet._link.TryReceive(TimeSpan.FromMilliseconds(200)));
        Assert.Equal(0, quiet._box.ChildCount);
    }
}
