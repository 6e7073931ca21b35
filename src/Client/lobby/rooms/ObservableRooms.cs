using System.Collections;
using QuizGame.Client.home.effects;
using QuizGame.Client.net;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using QuizGame.Engine.Tweens;
using QuizGame.Engine.UI;
using Vector3 = System.Numerics.Vector3;

namespace QuizGame.Client.lobby.rooms;

/// <summary>
/// Watching a running room: the list of observable rooms and the way into one as an observer. It lives on the lobby
/// controller's object; scene references are set by the list's builder.
/// </summary>
public sealed class ObservableRooms : Component
{
    /// <summary>The observable-room list panel.</summary>
    public GameObject? 可观察列表 { get; set; }
    /// <summary>Template of one observable-room entry.</summary>
    public GameObject? 一个可观察的房间 { get; set; }

    private NetClient Net => NetClient.Of(Runtime);

    private Lobby_net? Lobby => GetComponent<Lobby_net>();

    private GameObject? 等待图片 => Lobby?.等待图片;

    /// <summary>Fade to black, in seconds, on the way into a watched room.</summary>
    public const double ObserverFadeSeconds = 0.56;

    /// <summary>The rooms that can be watched arrived: one entry each, in the server's order, with its mode's picture.</summary>
    public void 显示可观察房间(List<string> rooms)
    {
        ArgumentNullException.ThrowIfNull(rooms);
        等待图片?.SetActive(false);
        if (可观察列表 is not { } list) return;
        // An earlier answer's entries would otherwise stay in the list twice.
        DestroyObservableEntries();
        PopIn.Play(list);
        if (一个可观察的房间 is not { Parent: { } parent } template) return;
        foreach (string name in rooms)
        {
            if (name is null) continue;
            var entry = Runtime.Instantiate(template, parent);
            entry.SetActive(true);
            if (RoomModes.ListPictureFor(name) is { } picture) entry.Find(picture)?.SetActive(true);
            entry.Name = name;
            if (entry.Find("Text")?.GetComponent<Text>() is { } label) label.Value = name;
            entry.GetComponent<Button>()?.OnClick.AddListener(() => 观察该房间(entry));
        }
    }

    /// <summary>An entry of the observable list was chosen: the list folds away and the room's scene opens as an observer.</summary>
    public void 观察该房间(GameObject entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        StartCoroutine(以观察者的身份加入一个房间(entry.Name, 1));
        entry.GetComponent<button_bubble_shake>()?.弹蹦效果(0);
        Net.我的个人信息.房间名 = entry.Name;
        if (可观察列表 is { } list) Runtime.Tweens.Scale(list, 0f, 0.5f).OnComplete(关闭可观察房间列表);
    }

    /// <summary>After <paramref name="delay"/> real seconds opens the observer scene of the room's mode, as an observer.</summary>
    public IEnumerator 以观察者的身份加入一个房间(string 房间名, float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        if (RoomModes.ObserverSceneFor(房间名) is not { } scene || !Runtime.Scenes.IsRegistered(scene))
        {
            // Nothing opens: a flag left set would make the player's next match an observer's, without buttons or coins.
            Log.Warning($"room '{房间名}' has no scene to watch it in");
            Net.我是观察者 = false;
            Net.我的个人信息.房间名 = "大厅";
            yield break;
        }
        // Set before the fade starts, so the match scene wakes up as an observer.
        Net.我是观察者 = true;
        Runtime.Scenes.LoadSceneWithFade(scene, ObserverFadeSeconds);
    }

    /// <summary>Empties the observable list (its template stays), with a short waiting indicator.</summary>
    public void 关闭可观察房间列表()
    {
        if (Lobby is { } lobby)
        {
            StartCoroutine(lobby.显示等待(0, true));
            StartCoroutine(lobby.显示等待(0.8f, false));
        }
        DestroyObservableEntries();
    }

    private void DestroyObservableEntries()
    {
        if (一个可观察的房间?.Parent is not { } parent) return;
        foreach (var child in parent.Children.ToList())
            if (child.ActiveSelf) Runtime.Destroy(child);
    }
}
