using System.Globalization;
using System.Numerics;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.lobby.chat;

/// <summary>
/// The stack of friend sheets and the taps on its friends (on the friend list button). A drag to the left sends the
/// sheet on top away and shows the next; a drag to the right brings the last one back, three times as fast as the
/// finger. Any drag turns a sheet (see <see cref="SheetSwipe"/>, which brings the drags on the sheets here). A tap on a
/// friend opens the friend's private page, unless a swipe is under way.
/// </summary>
public sealed class get_freind_info : Component
{
    /// <summary>Local x of the sheet in view, and of a turned sheet parked out of sight.</summary>
    public const float InViewX = 0, ParkedX = -3000;

    /// <summary>Seconds a released sheet takes to its place.</summary>
    public const float SettleSeconds = 0.35f;

    /// <summary>Pointer position when the press began.</summary>
    public Vector2 begin_position { get; private set; }
    /// <summary>Horizontal drag distance, in canvas units.</summary>
    public float x_move { get; private set; }
    /// <summary>Kept for the vertical distance; nothing reads it.</summary>
    public float y_move { get; private set; }
    /// <summary>Index of the sheet on top.</summary>
    public int 当前页码 { get; set; }
    /// <summary>The sheets, the first sheet first.</summary>
    public List<GameObject> paper { get; } = [];
    /// <summary>A swipe is under way.</summary>
    public bool page_move { get; private set; }
    /// <summary>Parent of the private pages (holds the template "好友私聊").</summary>
    public GameObject? 私聊列表 { get; set; }
    /// <summary>The object that carries the lobby controller.</summary>
    public GameObject? Lobby_net_object { get; set; }

    /// <summary>Opens the friend's private page; while a swipe is under way the tap only marks the friend as read and open.</summary>
    public void 打开好友私聊页面(GameObject entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var lobby = Lobby_net_object ?? QuizGame.Client.net.NetClient.Of(Runtime).Lobby_net_object;
        if (lobby?.GetComponent<ChatPages>() is not { } chat) return;
        if (!page_move)
        {
            chat.打开好友私聊页面(entry);
            return;
        }
        chat.MarkOpened(entry);
        Runtime.Store.SetInt(ChatPages.UnreadKey(entry.Name), 0);
    }

    /// <summary>A press on the sheets began at <paramref name="pointer"/>.</summary>
    public void 开始记录初始按下位置(Vector2 pointer)
    {
        begin_position = pointer;
        x_move = 0;
        Log.Message(当前页码.ToString(CultureInfo.InvariantCulture));
        Sound(0);
        page_move = true;
    }

    /// <summary>One drag step: the sheet on top follows the finger to the left, the last turned one comes back to the right.</summary>
    public void 这一页移动(Vector2 pointer)
    {
        x_move = pointer.X - begin_position.X;
        y_move = pointer.Y - begin_position.Y;
        int n = 当前页码, count = paper.Count;
        if (count == 0) return;
        if (n == 0 && x_move > 0)
        {
            Log.Message("已经是第一页了");
            return;
        }
        if (x_move < 0 || (n == 0 && x_move == 0))
        {
            if (n == count - 1) Log.Message("已经是最后一页了");
            Place(paper[n], x_move);
            return;
        }
        Place(paper[n - 1], 3 * x_move + ParkedX);
    }

    /// <summary>The press ended: the sheet goes on, or comes back, to its place.</summary>
    public void 释放()
    {
        page_move = false;
        Sound(1);
        int n = 当前页码, count = paper.Count;
        if (count == 0) return;
        if (x_move < 0)
        {
            if (n == count - 1)
            {
                Log.Message("已经是最后一页了");
                Settle(paper[n], InViewX);
                return;
            }
            Settle(paper[n], ParkedX);
            当前页码 = n + 1;
            return;
        }
        if (n == 0)
        {
            if (x_move > 0) Log.Message("已经是第一页了");
            Settle(paper[0], InViewX);
            return;
        }
        if (x_move == 0)
        {
            // A drag that never moved sideways turns nothing; the sheet it touched goes back.
            Settle(paper[n - 1], ParkedX);
            return;
        }
        Settle(paper[n - 1], InViewX);
        当前页码 = n - 1;
    }

    /// <summary>Shows sheet <paramref name="sheet"/> at once: those before it parked, it and those after it in view.</summary>
    public void 翻到(int sheet)
    {
        当前页码 = Math.Clamp(sheet, 0, Math.Max(0, paper.Count - 1));
        for (int i = 0; i < paper.Count; i++)
        {
            Runtime.Tweens.Kill(paper[i]);
            Place(paper[i], i < 当前页码 ? ParkedX : InViewX);
        }
    }

    private void Place(GameObject sheet, float x)
    {
        Runtime.Tweens.Kill(sheet);
        sheet.LocalX = x;
    }

    private void Settle(GameObject sheet, float x)
    {
        Runtime.Tweens.Kill(sheet);
        Runtime.Tweens.MoveLocalX(sheet, x, SettleSeconds);
    }

    private void Sound(int index)
    {
        var sources = GameObject.GetComponents<AudioSource>();
        if (index < sources.Count) sources[index].Play();
    }
}

/// <summary>
/// The drags on the friend sheets, handed to the sheet turner: a drag begins at the first movement, with no threshold,
/// so a one-unit swipe turns a sheet.
/// </summary>
public sealed class SheetSwipe : Component, IDragHandler
{
    /// <summary>The sheet turner the drags go to.</summary>
    public get_freind_info? Sheets { get; set; }

    float IDragHandler.DragThreshold => 0;

    void IDragHandler.OnBeginDrag(PointerEvent e)
    {
        Sheets?.开始记录初始按下位置(e.PressPosition);
        Sheets?.这一页移动(e.Position);
    }

    void IDragHandler.OnDrag(PointerEvent e) => Sheets?.这一页移动(e.Position);

    void IDragHandler.OnEndDrag(PointerEvent e)
    {
        Sheets?.这一页移动(e.Position);
        Sheets?.释放();
    }
}
