using QuizGame.Client.lobby.chat;
using QuizGame.Client.net;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.lobby.friends;

/// <summary>
/// The sheets of the friend envelope and the one in view (on the friend list button). The pager turns them: any drag
/// turns one sheet its way, with no threshold; a drag past the first or the last sheet says so. A tap on a friend opens
/// the friend's private page, unless a swipe is under way.
/// </summary>
public sealed class get_freind_info : Component
{
    private HorizontalPager? _pager;
    private bool _toldFirst, _toldLast;

    /// <summary>The envelope's sheets, the first sheet first.</summary>
    public List<GameObject> paper { get; } = [];

    /// <summary>The sheet in view.</summary>
    public int 当前页码 { get; set; }

    /// <summary>A swipe (or the slide after it) is under way.</summary>
    public bool page_move { get; private set; }

    /// <summary>The pager that slides the sheets; set by the scene.</summary>
    public HorizontalPager? Pager
    {
        get => _pager;
        set
        {
            _pager = value;
            if (value is null) return;
            value.ChangeBegan.AddListener(_ => page_move = true);
            value.ChangeEnded.AddListener(_ =>
            {
                page_move = false;
                (_toldFirst, _toldLast) = (false, false);
            });
        }
    }

    /// <summary>Shows sheet <paramref name="sheet"/>.</summary>
    public void 翻到(int sheet)
    {
        当前页码 = Math.Clamp(sheet, 0, Math.Max(0, paper.Count - 1));
        Pager?.GoTo(当前页码);
    }

    /// <summary>Opens the friend's private page; while a swipe is under way the tap only marks the friend as read and open.</summary>
    public void 打开好友私聊页面(GameObject entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (NetClient.Of(Runtime).Lobby_net_object?.GetComponent<ChatPages>() is not { } chat) return;
        if (!page_move)
        {
            chat.打开好友私聊页面(entry);
            return;
        }
        chat.MarkOpened(entry);
        Runtime.Store.SetInt(ChatPages.UnreadKey(entry.Name), 0);
    }

    protected override void Update()
    {
        if (Pager is not { Content: { } row } pager) return;
        当前页码 = pager.CurrentPanel;
        if (!page_move) return;
        // The row pulled past either end: there is no sheet that way.
        if (row.LocalX > 0 && !_toldFirst)
        {
            _toldFirst = true;
            Log.Message("已经是第一页了");
        }
        if (row.LocalX < -(pager.PanelCount - 1) * pager.PanelWidth && !_toldLast)
        {
            _toldLast = true;
            Log.Message("已经是最后一页了");
        }
    }
}
