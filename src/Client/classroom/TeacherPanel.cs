using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using QuizGame.Client.social;
using QuizGame.Engine;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.classroom;

/// <summary>
/// The teacher's panel over the lobby: the class name, the join code in large digits, the addresses to type where the
/// finder cannot hear, and the children logged in with their avatars, read every two seconds from the server in this
/// process. It closes with its × and opens again with the class button; it stays as the teacher left it across matches.
/// </summary>
public sealed class TeacherPanel : Component
{
    /// <summary>Real seconds between two looks at who is logged in.</summary>
    public const float RefreshSeconds = 2f;

    private static readonly ConditionalWeakTable<GameRuntime, StrongBox<bool>> Closed = new();
    private IReadOnlyList<ClassMember> _shown = [];

    /// <summary>The card; this component sits on the panel's root.</summary>
    public GameObject? Card { get; set; }

    /// <summary>The round button that opens the panel again.</summary>
    public GameObject? ReopenButton { get; set; }

    /// <summary>The row template of the list, four children a row.</summary>
    public GameObject? RowTemplate { get; set; }

    /// <summary>The children shown now, in the order they logged in.</summary>
    public IReadOnlyList<ClassMember> Shown => _shown;

    /// <summary>Whether the card shows.</summary>
    public bool IsOpen => Card?.ActiveSelf == true;

    private StrongBox<bool> ClosedByTeacher => Closed.GetValue(Runtime, _ => new StrongBox<bool>());

    protected override void Start()
    {
        if (ClassroomHosting.Of(Runtime) is not { } hosted)
        {
            GameObject.SetActive(false);
            return;
        }
        Set(ClassroomPaths.ClassName, hosted.Name);
        Set(ClassroomPaths.JoinCode, string.Join(" ", hosted.Code.ToCharArray()));
        Set(ClassroomPaths.Address, hosted.Addresses.Count == 0 ? "" : "地址 " + string.Join("  ", hosted.Addresses.Take(2)));
        Card?.Find(ClassroomPaths.Close)?.GetComponent<Button>()?.OnClick.AddListener(() => Show(false));
        ReopenButton?.GetComponent<Button>()?.OnClick.AddListener(() => Show(true));
        if (ReopenButton?.Find("Text")?.GetComponent<Text>() is { } label) label.Value = "班级 " + hosted.Code;
        Show(!ClosedByTeacher.Value);
        ShowRoster([]);
        StartCoroutine(Refresh(hosted));
    }

    private double _nextLook;

    // A dialog of the lobby built before the panel would show under it: whenever one is up behind the panel in drawing
    // order, the panel steps back under it, so it never covers a dialog's card, title or buttons.
    protected override void LateUpdate()
    {
        if (Time.RealtimeSinceStartup < _nextLook || GameObject.Parent is not { } canvas) return;
        _nextLook = Time.RealtimeSinceStartup + 0.2;
        int mine = GameObject.SiblingIndex;
        for (int i = 0; i < mine; i++)
        {
            var other = canvas.GetChild(i);
            if (other.ActiveSelf && other.Size == canvas.Size && other.GetComponent<Image>() is { } dim && dim.Color == QuizGame.Client.content.LookKit.DimColour)
            {
                GameObject.SiblingIndex = i;
                return;
            }
        }
    }

    /// <summary>Opens or closes the card; the class button shows while it is closed.</summary>
    public void Show(bool open)
    {
        ClosedByTeacher.Value = !open;
        Card?.SetActive(open);
        ReopenButton?.SetActive(!open);
    }

    private IEnumerator Refresh(HostedClass hosted)
    {
        bool failed = false;
        while (true)
        {
            Task<IReadOnlyList<ClassMember>> reading;
            try
            {
                reading = hosted.Roster();
            }
            catch (InvalidOperationException e)
            {
                reading = Task.FromException<IReadOnlyList<ClassMember>>(e);
            }
            while (!reading.IsCompleted) yield return null;
            // The teacher's own player is on the server too, and is no child of the class.
            string? own = net.NetClient.Of(Runtime).OwnId;
            if (reading.IsCompletedSuccessfully) ShowRoster([.. reading.Result.Where(m => m.Id != own)]);
            else if (!failed)
            {
                failed = true;
                Log.Warning("teacher's panel: who is online could not be read: " + reading.Exception?.GetBaseException().Message);
            }
            yield return new WaitForSecondsRealtime(RefreshSeconds);
        }
    }

    /// <summary>Shows <paramref name="members"/>: the count, and one avatar with its nickname each.</summary>
    public void ShowRoster(IReadOnlyList<ClassMember> members)
    {
        ArgumentNullException.ThrowIfNull(members);
        Set(ClassroomPaths.Count, members.Count == 0 ? "还没有小朋友加入" : $"已加入 {members.Count.ToString(CultureInfo.InvariantCulture)} 个小朋友");
        Card?.Find(ClassroomPaths.Empty)?.SetActive(members.Count == 0);
        if (members.SequenceEqual(_shown)) return;
        _shown = [.. members];
        Log.Message($"teacher's panel: {members.Count.ToString(CultureInfo.InvariantCulture)} children joined");
        if (Card?.Find(ClassroomPaths.Roster)?.GetComponent<ScrollList>()?.Content is not { } list || RowTemplate is null) return;
        foreach (var row in list.Children.ToList())
            if (row != RowTemplate) Runtime.Destroy(row);
        int perRow = RowTemplate.ChildCount;
        for (int first = 0; first < members.Count; first += perRow)
        {
            var row = Runtime.Instantiate(RowTemplate, list);
            row.SetActive(true);
            for (int i = 0; i < perRow; i++)
            {
                var cell = row.GetChild(i);
                bool used = first + i < members.Count;
                cell.SetActive(used);
                if (used) Fill(cell, members[first + i]);
            }
        }
        list.GetComponent<StackLayout>()?.Arrange();
    }

    private static void Fill(GameObject cell, ClassMember member)
    {
        if (cell.Find("头像")?.GetComponent<Image>() is { } avatar
            && show_HeadImage.PictureIndex(member.AvatarLink) is { } index && index < AvatarPictures.All.Count)
            avatar.Sprite = AvatarPictures.All[index];
        if (cell.Find("昵称")?.GetComponent<Text>() is { } nickname)
            nickname.Value = member.Nickname.Length > 0 ? member.Nickname : member.Id;
    }

    private void Set(string path, string value)
    {
        if (Card?.Find(path)?.GetComponent<Text>() is { } text) text.Value = value;
    }
}
