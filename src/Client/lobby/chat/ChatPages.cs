using System.Globalization;
using QuizGame.Client.net;
using QuizGame.Client.social;
using QuizGame.Client.voice;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Host;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;
using 序列化统一;
using Vector3 = System.Numerics.Vector3;

namespace QuizGame.Client.lobby.chat;

/// <summary>
/// The lobby's chat: one private page per friend, made the first time it is opened and kept while the lobby lives,
/// filled from the device's history and with each new private clip; the unread counts; and the public clips that
/// reach the lobby (bubbles for the lobby channel, played at once for the others, nothing from a blocked player).
/// </summary>
public sealed class ChatPages : Component, ILobbyChatEvents
{
    /// <summary>Seconds of the plain pop of an opening page, and of the quick pop that shakes after.</summary>
    public const float PopSeconds = 0.2f, QuickPopSeconds = 0.1f;

    private readonly Queue<(GameObject Box, Task<List<(一条对话 Entry, AudioClip Clip)>> Entries)> _loads = new();

    private NetClient Net => NetClient.Of(Runtime);

    // ---- scene references, set by the chat's builder

    /// <summary>Template of an incoming voice bubble; its sound is also the new-message sound.</summary>
    public GameObject? 一条语音消息 { get; set; }
    /// <summary>Template of an own voice bubble.</summary>
    public GameObject? 我的语音消息 { get; set; }
    /// <summary>The lobby's public chat box.</summary>
    public GameObject? 聊天框 { get; set; }
    /// <summary>Message list of the private page last created.</summary>
    public GameObject? 私聊的聊天框 { get; set; }
    /// <summary>Parent of the private chat pages; holds the template "好友私聊".</summary>
    public GameObject? 私聊列表 { get; set; }

    protected override void OnEnable()
    {
        // Announces a private message that arrived while the lobby was not shown. The sound is the incoming bubble
        // template's, and a hidden template plays nothing; the flag is cleared all the same.
        var net = Net;
        if (!net.newLobbyMsg提示) return;
        一条语音消息?.GetComponent<AudioSource>()?.Play();
        net.newLobbyMsg提示 = false;
    }

    /// <summary>The store key of a friend's unread count.</summary>
    public static string UnreadKey(string friendId) => friendId + "新消息";

    /// <summary>The friend's private page, when it was opened since the lobby was built.</summary>
    public GameObject? PageOf(string friendId) =>
        私聊列表 is { } pages ? pages.Children.FirstOrDefault(p => p.Name == friendId && !p.IsDestroyed) : null;

    /// <summary>
    /// Opens the friend's page from the friend entry (named by the friend's ID): an existing page gets the unread
    /// messages, a new one the whole history; the page pops open and the unread count is cleared.
    /// </summary>
    public void 打开好友私聊页面(GameObject entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        string id = entry.Name;
        MarkOpened(entry);
        if (私聊列表 is not { } pages) return;
        var store = Runtime.Store;
        GameObject page;
        if (PageOf(id) is { } existing)
        {
            page = existing;
            page.SetActive(true);
            page.GetComponent<AudioSource>()?.Play();
            获取本地聊天记录(id, BoxOf(page), store.GetInt(UnreadKey(id), 0), false);
        }
        else
        {
            if (pages.Find(ChatPaths.PrivatePage) is not { } template) return;
            page = Runtime.Instantiate(template, pages);
            page.LocalPosition = Vector3.Zero;
            page.SetActive(true);
            page.GetComponent<AudioSource>()?.Play();
            私聊的聊天框 = BoxOf(page);
            获取本地聊天记录(id, 私聊的聊天框, 0, true);
            page.Name = id;
            if (store.GetJson<公开信息>(id + "公开信息") is { 昵称: { Length: > 0 } nickname } && page.Find(ChatPaths.Title)?.GetComponent<Text>() is { } title)
                title.Value = nickname;
            page.LocalScale = Vector3.Zero;
            var voice = page.GetComponent<GetVoice>();
            page.Find(ChatPaths.Back)?.GetComponent<Button>()?.OnClick.AddListener(() => voice?.收起好友私聊页面());
        }
        page.SetAsLastSibling();
        PopOpen(page);
        store.SetInt(UnreadKey(id), 0);
    }

    /// <summary>The friend is the open chat partner and the entry's unread marker stops; what every tap on a friend does.</summary>
    public void MarkOpened(GameObject entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Net.目前打开的聊天对象 = entry.Name;
        if (entry.Find("打开") is { } marker)
        {
            if (marker.GetComponent<Animator>() is { } animator) animator.Enabled = false;
            marker.LocalEulerAngles = default;
        }
    }

    /// <summary>
    /// Adds the stored messages with <paramref name="玩家ID"/> to <paramref name="私聊聊天框UI"/>: the newest
    /// <paramref name="数量"/>, or all of them. Each goes to the front, so the newest ends up first; an entry that does
    /// not read is skipped. The entries are read, decoded and made into clips on a worker thread, and their bubbles
    /// added by a later frame, in the order of the calls (see <see cref="Loading"/>).
    /// </summary>
    public void 获取本地聊天记录(string 玩家ID, GameObject? 私聊聊天框UI, int 数量, bool all)
    {
        ArgumentNullException.ThrowIfNull(玩家ID);
        var store = Runtime.Store;
        if (私聊聊天框UI is null || !store.HasKey(NetClient.ChatCountKey(玩家ID))) return;
        int total = store.GetInt(NetClient.ChatCountKey(玩家ID));
        int first = all ? 1 : Math.Max(1, total - 数量 + 1);
        if (first > total) return;
        var log = Log;
        _loads.Enqueue((私聊聊天框UI, Task.Run(() =>
        {
            var read = new List<(一条对话, AudioClip)>(total - first + 1);
            for (int n = first; n <= total; n++)
                if (Read(store, log, 玩家ID, n) is { } entry) read.Add((entry, VoiceClips.Build(entry.一条消息 ?? [])));
            return read;
        })));
    }

    /// <summary>Whether stored messages are still being read for a page.</summary>
    public bool Loading => _loads.Count > 0;

    protected override void Update()
    {
        while (_loads.TryPeek(out var load) && load.Entries.IsCompleted)
        {
            _loads.Dequeue();
            if (load.Entries.IsFaulted)
            {
                Log.Error($"the chat history could not be read: {load.Entries.Exception?.GetBaseException().Message}");
                continue;
            }
            if (load.Box.IsDestroyed) continue;
            foreach (var (entry, clip) in load.Entries.Result)
            {
                var template = entry.我发出的消息 ? 我的语音消息 : 一条语音消息;
                if (template is null) break;
                Fill(AddBubble(load.Box, template), entry.头像链接, entry.头衔, clip, entry.录制时间);
            }
        }
    }

    /// <summary>A private message from the friend was stored: the new-message sound plays, and an open or folded page gets it.</summary>
    public void 一条新消息(string? 玩家ID)
    {
        一条语音消息?.GetComponent<AudioSource>()?.Play();
        if (string.IsNullOrEmpty(玩家ID) || PageOf(玩家ID) is not { } page) return;
        获取本地聊天记录(玩家ID, BoxOf(page), 1, false);
        Runtime.Store.SetInt(UnreadKey(玩家ID), 0);
    }

    /// <summary>
    /// A public clip reached the lobby. One from a blocked player is dropped. A lobby clip becomes a bubble in the chat
    /// box, whose add-to-team button is named by the sender; the other channels play at once.
    /// </summary>
    public void 新增一条语音消息(公开信息 player, string? 频道, string? 录制时间, AudioClip 语音消息, bool 我发出的消息)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(语音消息);
        if (player._id is { } sender && Net.屏蔽列表.Contains(sender))
        {
            Log.Message($"a public clip from blocked player '{sender}' is not shown or played");
            return;
        }
        if (频道 != "大厅")
        {
            PublicClips.OnPublicClip(this, player, 频道, 录制时间, 语音消息);
            return;
        }
        if (一条语音消息 is not { } template) return;
        var bubble = AddBubble(BoxOf(聊天框), template);
        Fill(bubble, player.头像链接, player.头衔, 语音消息, 录制时间);
        if (bubble.Find(VoicePaths.AddToTeam) is { } invite)
        {
            invite.SetActive(true);
            invite.Name = player._id ?? "";
        }
    }

    /// <summary>The message list of a page or of the chat box: its child "消息列表", or the object itself.</summary>
    internal static GameObject? BoxOf(GameObject? holder) =>
        holder is null ? null : holder.GetComponent<IMessageList>() is not null ? holder : holder.Find(ChatPaths.Messages) ?? holder;

    private GameObject AddBubble(GameObject? box, GameObject template)
    {
        if (box?.GetComponent<IMessageList>() is { } list) return list.生成一条消息(template);
        var bubble = Runtime.Instantiate(template, box);
        bubble.SetAsFirstSibling();
        bubble.SetActive(true);
        return bubble;
    }

    /// <summary>Shows the speaker's avatar on a bubble, gives its play button the clip and labels it with the recording time.</summary>
    internal static void Fill(GameObject bubble, string? 头像链接, string? 头衔, AudioClip clip, string? 录制时间)
    {
        bubble.SetActive(true);
        bubble.Find(VoicePaths.Avatar)?.GetComponent<show_HeadImage>()?.显示头像(头像链接, 头衔, true);
        if (bubble.Find(VoicePaths.Play) is { } play)
        {
            (play.GetComponent<AudioSource>() ?? play.AddComponent<AudioSource>()).Clip = clip;
            if (play.GetComponent<Ini_a_voice_block>() is null) play.AddComponent<Ini_a_voice_block>();
        }
        if (bubble.Find(VoicePaths.Play + "/Text")?.GetComponent<Text>() is { } label) label.Value = 录制时间 + " '";
    }

    private static 一条对话? Read(Engine.Storage.SaveStore store, Engine.Logging.ProgramLog log, string id, int n)
    {
        byte[]? bytes = store.ReadFile(NetClient.ChatEntryName(id, n));
        if (bytes is null)
        {
            log.Warning($"chat entry {n.ToString(CultureInfo.InvariantCulture)} with {id} is missing and skipped");
            return null;
        }
        try
        {
            return 一条对话.FromBytes(bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warning($"chat entry {n.ToString(CultureInfo.InvariantCulture)} with {id} is unreadable and skipped: {e.Message}");
            return null;
        }
    }

    /// <summary>Three times in five the page grows in 0.2 s; otherwise it grows in 0.1 s and then shakes.</summary>
    private void PopOpen(GameObject page)
    {
        Runtime.Tweens.Kill(page);
        if (Runtime.Random.Range(0, 5) < 3)
        {
            Runtime.Tweens.Scale(page, 1, PopSeconds);
            return;
        }
        Runtime.Tweens.Scale(page, 1, QuickPopSeconds).OnComplete(() =>
        {
            if (!page.IsDestroyed) Runtime.Tweens.ShakeScale(page, 0.2f, 0.2f, vibrato: 3, randomness: 90, fadeOut: true);
        });
    }
}
