using System.Globalization;
using Vector3 = System.Numerics.Vector3;
using QuizGame.Client.net;
using QuizGame.Client.social;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Host;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Tweens;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.voice;

/// <summary>
/// A message list a voice bubble is added to at the front (the chat pages' snapping list). A list object without one
/// takes the bubble as its first child.
/// </summary>
public interface IMessageList
{
    /// <summary>Adds a copy of <paramref name="消息"/> at the front and returns it.</summary>
    GameObject 生成一条消息(GameObject 消息);
}

/// <summary>
/// The voice recorder of one record button: a press records from the first microphone, at the capture rate, one
/// channel, at most 15 s; its end shows the own bubble where the target asks for one, sends the clip to a friend
/// (private pages) or to a channel, and keeps one's own private clips on the device. The payload is formatted and
/// sent, and the history entry written, on worker threads.
/// </summary>
public sealed class GetVoice : Component
{
    /// <summary>The target of a private chat page.</summary>
    public const string PrivateTarget = "好友私聊";

    /// <summary>Longest recording in seconds.</summary>
    public const int MaxSeconds = 15;

    /// <summary>Save key written once, by the first recording of the installation.</summary>
    public const string FirstRecordingKey = "第一次载入大厅";

    /// <summary>Children of the recorder: the decorations of a private page, its backgrounds, the background changer, the icon of a public one.</summary>
    public const string Decorations = "私聊录音", BackgroundChanger = "更换背景", Icon = "图标";

    /// <summary>The icon's tint while recording.</summary>
    public static readonly Rgba RecordingTint = new(255, 206, 217);

    private bool _capturing;

    /// <summary>Holds the capture clip; added when the recorder starts, if a microphone exists.</summary>
    public AudioSource? aud { get; private set; }
    /// <summary>Names of the microphones, read when the recorder starts.</summary>
    public string[] devices { get; private set; } = [];
    /// <summary>Template of the own voice bubble.</summary>
    public GameObject? 我的语音消息 { get; set; }
    /// <summary>The public chat list.</summary>
    public GameObject? 聊天框 { get; set; }
    /// <summary>The message list of this private chat page.</summary>
    public GameObject? 私聊的聊天框 { get; set; }
    /// <summary>"好友私聊" on a private page; "大厅", "队伍", "房间" or "阵营" on a public recorder.</summary>
    public string 发送对象 { get; set; } = "";
    /// <summary>The looping "recording" animation.</summary>
    public TweenHandle s { get; private set; }
    /// <summary>Private page: which of the 11 decorations is shown.</summary>
    public int i { get; private set; }
    /// <summary>Private page: which background (3, 4 or 5) is shown.</summary>
    public int p { get; private set; }
    /// <summary>Private page: the decoration spins while recording.</summary>
    public bool rotate { get; private set; }
    /// <summary>Length of the last recording in whole seconds, rounded up.</summary>
    public int 录制时间 { get; private set; }
    /// <summary>Real time since start-up when the recording began.</summary>
    public float 开始时间 { get; private set; }
    /// <summary>Real time since start-up when it ended.</summary>
    public float 结束时间 { get; private set; }

    /// <summary>The send and the history write of the last recording, running on worker threads.</summary>
    public Task LastDelivery { get; private set; } = Task.CompletedTask;

    /// <summary>The own bubble made for the last recording, when one was shown.</summary>
    public GameObject? LastBubble { get; private set; }

    private bool IsPrivate => 发送对象 == PrivateTarget;
    private GameObject? Decoration => GameObject.Find(Decorations) is { } holder && i < holder.ChildCount ? holder.GetChild(i) : null;

    protected override void Start()
    {
        devices = [.. Runtime.Recorder.Devices];
        if (IsPrivate)
        {
            if (GameObject.Find(Decorations) is { } holder)
            {
                foreach (var child in holder.Children) child.SetActive(false);
                i = Runtime.Random.Range(0, 11);
                if (i < holder.ChildCount) holder.GetChild(i).SetActive(true);
            }
            p = Runtime.Random.Range(3, 6);
            foreach (string background in new[] { "3", "4", "5" }) GameObject.Find(background)?.SetActive(false);
            GameObject.Find(p.ToString(CultureInfo.InvariantCulture))?.SetActive(true);
        }
        if (devices.Length == 0)
        {
            Log.Message("设备没有麦克风");
            return;
        }
        Log.Message("设备有麦克风:");
        aud = GameObject.AddComponent<AudioSource>();
    }

    protected override void FixedUpdate()
    {
        if (rotate && Decoration is { } decoration)
            decoration.LocalEulerAngles = decoration.LocalEulerAngles with { Z = decoration.LocalEulerAngles.Z - 1 };
    }

    /// <summary>Starts a recording; called when a press on the record button begins.</summary>
    public void 开始录制()
    {
        var store = Runtime.Store;
        if (!store.HasKey(FirstRecordingKey))
        {
            devices = [.. Runtime.Recorder.Devices];
            store.SetBool(FirstRecordingKey, false);
            aud = GameObject.AddComponent<AudioSource>();
        }

        s.Kill();
        var sequence = Runtime.Tweens.Sequence();
        开始时间 = (float)Time.RealtimeSinceStartup;
        if (IsPrivate)
        {
            rotate = true;
            if (Decoration is { } decoration)
            {
                sequence.Append(Runtime.Tweens.PunchScale(decoration, new Vector3(0.3f, 0.3f, 1), 1, 5, 0));
                sequence.Append(Runtime.Tweens.Scale(decoration, 1.7f, 0.8f));
            }
            Log.Message("开始私聊录音");
        }
        else
        {
            sequence.Append(Runtime.Tweens.Scale(GameObject, 1.71f, 0.2f));
            sequence.Append(Runtime.Tweens.Scale(GameObject, 1.53f, 0.4f));
            sequence.Append(Runtime.Tweens.Scale(GameObject, 1.53f, 0.3f));
            if (IconImage is { } icon) icon.Color = RecordingTint;
        }
        s = sequence.Handle.SetLoops(-1, LoopType.Restart).SetRealTime();
        _capturing = devices.Length > 0 && Runtime.Recorder.Start(devices[0], false, MaxSeconds, VoicePayload.SamplesPerSecond);
    }

    /// <summary>Ends the recording: measures it, shows the own bubble where the target asks for it, sends it and keeps a private one.</summary>
    public void 停止录制()
    {
        结束时间 = (float)Time.RealtimeSinceStartup;
        录制时间 = (int)Math.Ceiling(Math.Round(结束时间 - 开始时间, 4));
        s.Kill();
        if (IsPrivate)
        {
            rotate = false;
            if (Decoration is { } decoration) decoration.LocalScale = new Vector3(1.7f, 1.7f, 1);
        }
        else
        {
            GameObject.LocalScale = new Vector3(1.53f, 1.53f, 1);
            if (IconImage is { } icon) icon.Color = Rgba.White;
        }

        if (录制时间 > MaxSeconds) Log.Message("最大录制15秒的语音消息");
        if (!_capturing) return;
        _capturing = false;
        string device = devices[0];
        Runtime.Recorder.End(device);
        var capture = Runtime.Recorder.CapturedClip(VoiceClips.ClipName);
        if (aud is not null) aud.Clip = capture;
        float[] samples = capture.Samples;
        int count = Math.Min(samples.Length, VoicePayload.SampleCountFor(录制时间));
        string seconds = 录制时间.ToString(CultureInfo.InvariantCulture);

        var net = NetClient.Of(Runtime);
        var me = net.我的个人信息;
        LastBubble = null;
        if (IsPrivate)
        {
            LastBubble = Echo(私聊的聊天框, capture, seconds);
            string friend = GameObject.Name;
            var send = net.上传语音操作(TCP_opration.私聊消息, seconds, friend, net.OwnPublicRecord(), samples, count);
            // The entry keeps the whole capture buffer, silence included; it is written off the frame loop.
            var log = Log;
            var keep = Task.Run(() =>
            {
                try
                {
                    net.保存至本地聊天记录(friend, samples, me.头像链接, me.头衔, seconds, true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
                {
                    log.Warning($"the own voice message to {friend} could not be kept: {e.Message}");
                }
            });
            LastDelivery = Task.WhenAll(send, keep);
            return;
        }

        if (录制时间 > MaxSeconds || 发送对象 == "大厅") LastBubble = Echo(聊天框, capture, seconds);
        LastDelivery = net.上传语音操作(TCP_opration.公开消息, seconds, 发送对象, [.. net.队伍里的玩家们.Keys], samples, count);
    }

    /// <summary>Folds the private page away: it shrinks to nothing, the open chat partner is none, the closing sound plays.</summary>
    public void 收起好友私聊页面()
    {
        Runtime.Tweens.Scale(GameObject, 0, 0.3f);
        NetClient.Of(Runtime).目前打开的聊天对象 = "无";
        var sources = GameObject.GetComponents<AudioSource>();
        if (sources.Count > 1) sources[1].Play();
    }

    private Image? IconImage => GameObject.Find(Icon)?.GetComponent<Image>();

    /// <summary>The own bubble for a clip: added at the front of <paramref name="box"/>, its sound played, avatar, clip and length shown.</summary>
    private GameObject? Echo(GameObject? box, AudioClip clip, string seconds)
    {
        if (box is null || 我的语音消息 is null) return null;
        GameObject bubble;
        if (box.GetComponent<IMessageList>() is { } list)
        {
            bubble = list.生成一条消息(我的语音消息);
        }
        else
        {
            bubble = Runtime.Instantiate(我的语音消息, box);
            bubble.SetAsFirstSibling();
        }
        bubble.SetActive(true);
        bubble.GetComponent<AudioSource>()?.Play();
        var me = NetClient.Of(Runtime).我的个人信息;
        bubble.Find(VoicePaths.Avatar)?.GetComponent<show_HeadImage>()?.显示头像(me.头像链接, me.头衔, true);
        if (bubble.Find(VoicePaths.Play) is { } play)
        {
            if (play.GetComponent<AudioSource>() is { } source) source.Clip = clip;
            else play.AddComponent<AudioSource>().Clip = clip;
            if (play.GetComponent<Ini_a_voice_block>() is null) play.AddComponent<Ini_a_voice_block>();
        }
        if (bubble.Find(VoicePaths.Play + "/Text")?.GetComponent<Text>() is { } label) label.Value = seconds + " '";
        return bubble;
    }
}
